using System.Globalization;
using System.Numerics;
using engine;

namespace ostrum;

/// <summary>
/// The panel manager: the registry of panels (scanned in registration order), one layer root per
/// order under the UI root so that higher orders draw on top, snapshots of which panels were open,
/// and the click filter that ignores covered panels. The host calls <see cref="Init"/> with the UI
/// root before the first panel is created and <see cref="Tick"/> once per frame. Main thread only.
/// </summary>
public class UIMananger : Singleton<UIMananger>
{
    private RectTransform? uiroot_;
    private readonly Dictionary<int, RectTransform> order_root_dict_ = new();
    private readonly List<UIBase> ui_list_ = new();
    private readonly Stack<List<int>> ui_stack_ = new();
    private readonly List<int> sorted_orders_ = new();

    /// <summary>The number of history snapshots.</summary>
    public int stackSize => ui_stack_.Count;

    /// <summary>Forgets the instance (tests start from a fresh manager).</summary>
    internal static void ResetForTests() => instance_ = null;

    public void Init(RectTransform uiroot)
    {
        // Layer roots belong to the root they were made under.
        if (uiroot_ != uiroot) order_root_dict_.Clear();
        uiroot_ = uiroot;
    }

    /// <summary>Adds a panel unless one with its id is registered already.</summary>
    public void RegisterUI(UIBase ui)
    {
        if (GetUIByID(ui.ID) is not null)
        {
            LogSystem.Error("ui register failed, {0} already exist!", ui.ID);
            return;
        }
        ui_list_.Add(ui);
    }

    /// <summary>Opens the registered panel with that id; an unknown id does nothing.</summary>
    public void Open(int uiid) => GetUIByID(uiid)?.Open();

    /// <summary>Whether a click on the panel counts: it is open and no open panel of a higher order covers everything.</summary>
    public bool CanClick(int uiId)
    {
        var ui = GetUIByID(uiId);
        if (ui is null || !ui.is_open) return false;
        for (var i = 0; i < ui_list_.Count; i++)
        {
            var other = ui_list_[i];
            if (other.is_open && other.order > ui.order && other.isFullOcclusion) return false;
        }
        return true;
    }

    /// <summary>Closes the first open panel of the order with <paramref name="cb"/>; with none, <paramref name="cb"/> runs at once.</summary>
    public void CloseByOrder(int order, Action? cb)
    {
        for (var i = 0; i < ui_list_.Count; i++)
        {
            var ui = ui_list_[i];
            if (ui.order != order || !ui.is_open) continue;
            ui.Close(cb);
            return;
        }
        cb?.Invoke();
    }

    /// <summary>Remembers which panels are open, unless the last snapshot holds the same ones.</summary>
    public void HistoryPush()
    {
        var open = new List<int>();
        foreach (var ui in ui_list_)
            if (ui.is_open) open.Add(ui.ID);
        if (ui_stack_.Count > 0 && SameIds(ui_stack_.Peek(), open)) return;
        ui_stack_.Push(open);
    }

    /// <summary>Goes back to the last snapshot: closes the panels not in it, then opens those of it that are not open.</summary>
    public void HistoryPop()
    {
        if (ui_stack_.Count == 0) return;
        var snapshot = ui_stack_.Pop();
        // Indexed: a close may register or open panels on its way.
        for (var i = 0; i < ui_list_.Count; i++)
        {
            var ui = ui_list_[i];
            if (ui.is_open && !snapshot.Contains(ui.ID)) ui.Close(null);
        }
        foreach (var id in snapshot)
        {
            var ui = GetUIByID(id);
            if (ui is not null && !ui.is_open) ui.Open();
        }
    }

    public void HistoryClear() => ui_stack_.Clear();

    /// <summary>Ticks every open panel in registration order; one failing panel is logged and the rest still tick.</summary>
    public void Tick()
    {
        for (var i = 0; i < ui_list_.Count; i++)
        {
            var ui = ui_list_[i];
            if (!ui.is_open) continue;
            try
            {
                ui.Tick();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, "ui tick failed, id=" + ui.ID.ToString(CultureInfo.InvariantCulture));
            }
        }
    }

    /// <summary>The layer root of the order, made on first use: it fills the UI root and sits above every lower order.</summary>
    public RectTransform GetOrderRoot(int order)
    {
        if (order_root_dict_.TryGetValue(order, out var found) && !found.sceneObject.IsNull()) return found;
        var obj = new SceneObject("order_" + order.ToString(CultureInfo.InvariantCulture) + "_root", rect: true);
        var rt = obj.rectTransform!;
        rt.SetParent(uiroot_);
        ResourceManager.Identify(obj);
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        order_root_dict_[order] = rt;
        ReSortSiblingIndex();
        return rt;
    }

    /// <summary>
    /// Lets go of every panel for a fresh start of the game's scripts: the layer roots and the panel
    /// objects under them are destroyed, the registry and the history are emptied.
    /// </summary>
    public void Clear()
    {
        foreach (var root in order_root_dict_.Values)
        {
            if (root.sceneObject.IsNull()) continue;
            // Destruction waits for the end of the frame; the panels are gone from this frame's picture already.
            root.sceneObject.SetActive(false);
            SceneObject.Destroy(root.sceneObject);
        }
        order_root_dict_.Clear();
        ui_list_.Clear();
        ui_stack_.Clear();
    }

    private void ReSortSiblingIndex()
    {
        sorted_orders_.Clear();
        sorted_orders_.AddRange(order_root_dict_.Keys);
        sorted_orders_.Sort();
        for (var k = 0; k < sorted_orders_.Count; k++) order_root_dict_[sorted_orders_[k]].SetSiblingIndex(k);
    }

    private UIBase? GetUIByID(int id)
    {
        for (var i = 0; i < ui_list_.Count; i++)
            if (ui_list_[i].ID == id) return ui_list_[i];
        return null;
    }

    private static bool SameIds(List<int> top, List<int> open)
    {
        if (top.Count != open.Count) return false;
        foreach (var id in top)
            if (!open.Contains(id)) return false;
        return true;
    }
}
