using System.Globalization;
using System.Numerics;
using engine;

namespace ostrum;

/// <summary>
/// A panel: a screen or dialog with an id, a layer (its order) and a template object in a bundle,
/// created on its first open. Opening and closing run on a two-state machine ("open", "close"),
/// play the object's <see cref="UIAnimPlayer"/> clips, and keep one panel open per order: an open
/// waits until the open panel of its order has closed. Game code derives from it and fills the hooks.
/// </summary>
public class UIBase
{
    public const string OPEN_STATE = "open";
    public const string CLOSE_STATE = "close";

    /// <summary>The panel covers everything below: clicks to panels of lower order are ignored while it is open.</summary>
    public bool isFullOcclusion { get; set; }

    /// <summary>Destroy the object when a close finishes instead of hiding it.</summary>
    public bool isReleaseAfterClose { get; set; }

    /// <summary><see cref="Release"/> is allowed.</summary>
    public bool isSupportRelease { get; set; }

    /// <summary>Jump the open animation to its end instead of playing it.</summary>
    public bool isOpenImmediately { get; set; }

    protected SceneObject? ui_obj_;
    private bool is_inited_;
    private bool is_created_;
    private bool is_opening_;
    private int id_;
    private string abname_ = "";
    private string assetname_ = "";
    private int order_;
    private StateMachine fsm_ = new();
    private InnerState? default_open_state_;
    private InnerState? default_close_state_;
    private Action? close_cb_;
    protected UIAnimPlayer? ui_anim_player_;
    private bool is_close_cb_;
    // Which open a close of the other panel answers; a later open makes an older answer stale.
    private int open_serial_;

    public int ID => id_;

    /// <summary>True from the start of an open until the start of a close.</summary>
    public bool is_open => is_opening_;

    public int order
    {
        get => order_;
        set
        {
            if (value != order_) SetOrder(value);
        }
    }

    /// <summary>The panel's root object; null until created.</summary>
    public SceneObject? uiObject => ui_obj_.IsNull() ? null : ui_obj_;

    /// <summary>A panel whose object is instantiated from the template <paramref name="assetname"/> of bundle <paramref name="abname"/> on first open.</summary>
    public void Init(int id, string abname, string assetname, int order)
    {
        abname_ = abname;
        assetname_ = assetname;
        InitCommon(id, order);
        OnInit();
    }

    /// <summary>A panel that adopts an existing object; it opens and closes without animation.</summary>
    public void Init(int id, SceneObject obj, int order)
    {
        InitCommon(id, order);
        ui_obj_ = obj;
        SetOrder(order);
        is_created_ = !obj.IsNull();
        OnInit();
        OnCreate();
    }

    public void Open()
    {
        if (!is_inited_)
        {
            LogSystem.Error("ui can't open, it's not inited!");
            return;
        }
        // Open already, or on the way: a second open would close the panel in favour of itself.
        if (is_opening_ || fsm_.IsStateActive(OPEN_STATE)) return;
        fsm_.Goto(OPEN_STATE);
    }

    /// <summary>Closes an open panel; <paramref name="cb"/> runs when the close lets the next panel start, or at once when the panel is not open.</summary>
    public void Close(Action? cb)
    {
        if (is_created_ && is_opening_)
        {
            OnClose();
            close_cb_ = cb;
            fsm_.Goto(CLOSE_STATE);
            return;
        }
        cb?.Invoke();
    }

    public void Release()
    {
        if (!isSupportRelease)
        {
            EngineLog.Warning("ui not support release! id=" + id_.ToString(CultureInfo.InvariantCulture));
            return;
        }
        EngineLog.Log($"==============tmp: on ui release {abname_}/{assetname_}");
        if (is_created_)
        {
            // An open or close under way ends here, or the panel would wait for it for ever.
            fsm_.Stop();
            is_created_ = false;
            is_opening_ = false;
            if (!ui_obj_.IsNull())
            {
                ui_obj_!.SetActive(false);
                SceneObject.Destroy(ui_obj_);
            }
            ui_obj_ = null;
            ui_anim_player_ = null;
        }
        OnRelease();
    }

    public void Tick()
    {
        fsm_.Tick(GameTime.deltaTime);
        OnTick();
    }

    public bool IsOpeningOrClosing() => fsm_.IsStateActive(OPEN_STATE) || fsm_.IsStateActive(CLOSE_STATE);

    /// <summary>Replaces the "open" or "close" state with <paramref name="state"/>; with none, puts the default state <paramref name="stateid"/> back.</summary>
    public void AddState(string stateid, State? state)
    {
        fsm_.RemoveState(state?.id ?? stateid);
        if (state is not null)
        {
            fsm_.AddState(state);
            return;
        }
        if (stateid == OPEN_STATE) fsm_.AddState(default_open_state_);
        else if (stateid == CLOSE_STATE) fsm_.AddState(default_close_state_);
    }

    /// <summary>The transform at <paramref name="name"/> under the panel's root object, or null.</summary>
    public Transform? Find(string name) => ui_obj_.IsNull() ? null : ui_obj_!.transform.Find(name);

    /// <summary>Instantiates the panel's object now (nothing when it exists); a template that cannot be loaded leaves the panel uncreated.</summary>
    protected void Create()
    {
        if (is_created_) return;
        EngineLog.Log($"==============tmp: on ui create {abname_}/{assetname_}");
        is_created_ = true;
        SceneObject? obj;
        try
        {
            obj = ResourceManager.instance.Instantiate(abname_, assetname_, UIMananger.instance.GetOrderRoot(order_));
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or IOException)
        {
            LogSystem.Error("{0}", e.Message);
            obj = null;
        }
        if (obj is null)
        {
            is_created_ = false;
            LogSystem.Error("ui create failed, id={0} has no template {1}/{2}!", id_, abname_, assetname_);
            return;
        }
        ui_obj_ = obj;
        FillOrderRoot(obj);
        ui_anim_player_ = obj.GetComponent<UIAnimPlayer>();
        OnCreate();
    }

    /// <summary>Calls <paramref name="onClick"/> on the button's clicks while the panel may be clicked and is not opening.</summary>
    protected void RegisterButtonAction(Button button, Action onClick)
    {
        button.onClick.AddListener(() =>
        {
            if (UIMananger.instance.CanClick(ID) && !fsm_.IsStateActive(OPEN_STATE)) onClick();
        });
    }

    protected virtual void OnInit() { }
    protected virtual void OnTick() { }
    protected virtual void OnCreate() { }
    protected virtual void OnOpen() { }
    protected virtual void OnOpenComplete() { }
    protected virtual void OnClose() { }
    protected virtual void OnCloseCallback() { }
    protected virtual void OnCloseComplete() { }
    protected virtual void OnHide() { }
    protected virtual void OnRelease() { }

    protected virtual void OnCloseEnter()
    {
        is_close_cb_ = false;
        is_opening_ = false;
        var player = ui_anim_player_;
        // A clip never plays on an object that is not shown, so such a close finishes at once.
        if (player.IsNull() || ui_obj_.IsNull() || !ui_obj_!.activeInHierarchy)
        {
            CloseCallback();
            HideUI();
            return;
        }
        player!.onCloseComplete.AddListener(CloseCallback);
        player.onHide.AddListener(HideUI);
        player.PlayCloseAnim();
    }

    protected virtual void OnCloseTick(float dt) { }

    protected virtual void OnCloseExit()
    {
        if (ui_anim_player_.IsNull()) return;
        ui_anim_player_!.onCloseComplete.RemoveListener(CloseCallback);
        ui_anim_player_.onHide.RemoveListener(HideUI);
    }

    protected virtual void OnOpenEnter()
    {
        Create();
        if (!is_created_)
        {
            // Nothing to show: the panel stays closed and tries its template again on the next open.
            fsm_.Stop();
            return;
        }
        ui_obj_!.SetActive(false);
        var serial = ++open_serial_;
        UIMananger.instance.CloseByOrder(order_, () =>
        {
            if (serial == open_serial_ && fsm_.IsStateActive(OPEN_STATE)) OnOtherCloseComplete();
        });
        is_opening_ = true;
    }

    protected virtual void OnOpenTick(float dt) { }

    protected virtual void OnOpenExit()
    {
        if (!ui_anim_player_.IsNull()) ui_anim_player_!.onOpenComplete.RemoveAllListeners();
    }

    private void SetOrder(int order)
    {
        order_ = order;
        if (ui_obj_.IsNull()) return;
        ui_obj_!.transform.SetParent(UIMananger.instance.GetOrderRoot(order));
        FillOrderRoot(ui_obj_);
    }

    private static void FillOrderRoot(SceneObject obj)
    {
        ResourceManager.Identify(obj);
        if (obj.rectTransform is not { } rt) return;
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
    }

    private void InitCommon(int id, int order)
    {
        id_ = id;
        order_ = order;
        is_created_ = false;
        UIMananger.instance.RegisterUI(this);
        isFullOcclusion = false;
        is_inited_ = true;
        fsm_ = new StateMachine();
        default_open_state_ = new InnerState(OPEN_STATE, OnOpenEnter, OnOpenTick, OnOpenExit);
        default_close_state_ = new InnerState(CLOSE_STATE, OnCloseEnter, OnCloseTick, OnCloseExit);
        fsm_.AddState(default_open_state_);
        fsm_.AddState(default_close_state_);
    }

    private void CloseCallback()
    {
        is_close_cb_ = true;
        var cb = close_cb_;
        close_cb_ = null;
        cb?.Invoke();
        OnCloseCallback();
    }

    private void HideUI()
    {
        if (!is_close_cb_) CloseCallback();
        // The callback may have opened this panel again; that open stands.
        if (!fsm_.IsStateActive(CLOSE_STATE)) return;
        fsm_.Stop();
        if (isReleaseAfterClose) Release();
        // A release that was refused still hides the panel, so it is not left shown and clickable.
        if (is_created_ && !ui_obj_.IsNull())
        {
            ui_obj_!.SetActive(false);
            OnHide();
        }
        OnCloseComplete();
    }

    private void OnOtherCloseComplete()
    {
        if (ui_obj_.IsNull()) return;
        ui_obj_!.SetActive(true);
        OnOpen();
        var player = ui_anim_player_;
        if (!player.IsNull())
        {
            if (!isOpenImmediately)
            {
                player!.onOpenComplete.AddListener(OpenComplete);
                player.PlayOpenAnim();
                return;
            }
            player!.PlayOpenAnimImmediately();
        }
        OpenComplete();
    }

    private void OpenComplete()
    {
        OnOpenComplete();
        fsm_.Stop();
    }
}
