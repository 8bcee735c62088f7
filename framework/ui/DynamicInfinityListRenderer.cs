using System.Collections;
using System.Globalization;
using System.Numerics;
using engine;

namespace ostrum;

/// <summary>
/// A vertically scrolling grid that shows any number of entries with a fixed set of items: only the
/// cells that meet the visible window hold an item, and items that scroll out go to the cells that
/// scroll in. It sits on the content rectangle of a <see cref="ScrollView"/> whose object (the parent)
/// is the mask. Content coordinates: x to the right from the left edge, y up from the top edge (rows
/// go to negative y). Items are placed by their anchored position, so an item template hangs from the
/// content's top-left corner (anchors (0, 1)) by its lower-left corner (pivot (0, 0)). The window is
/// worked out from the scroll position once per frame, so a frame costs the same for ten entries or a
/// hundred thousand.
/// </summary>
public class DynamicInfinityListRenderer : Component
{
    public Vector2 CellSize;
    public Vector2 SpacingSize;
    public int ColumnCount;

    /// <summary>Rows visible in the mask.</summary>
    public int RowCount;

    protected int mRendererCount;
    protected Vector2 mMaskSize;
    protected RectF mRectMask;
    protected ScrollView? mScrollRect;
    protected RectTransform? mRectTransformContainer;
    protected readonly List<DynamicInfinityItem> mList_items = new();
    protected readonly Dictionary<int, DynamicRect> mDict_dRect = new();
    protected IList? mDataProviders;
    protected bool mHasInited;
    protected Routine? m_Routine;
    private int cell_count_;

    public const string NoDataError = "dataProviders 为空！请先使用SetDataProvider ";

    /// <summary>The visible window's size.</summary>
    public Vector2 maskSize => mMaskSize;

    /// <summary>The visible window in content coordinates, as of the last refresh.</summary>
    public RectF maskRect => mRectMask;

    /// <summary>The number of items, made once by <see cref="InitRendererList"/>.</summary>
    public int rendererCount => mRendererCount;

    public IReadOnlyList<DynamicInfinityItem> items => mList_items;

    /// <summary>The cell of an entry, or null past the entries.</summary>
    public DynamicRect? GetCell(int index) => mDict_dRect.GetValueOrDefault(index);

    public float GetBlockSizeX() => CellSize.X + SpacingSize.X;

    public float GetBlockSizeY() => CellSize.Y + SpacingSize.Y;

    /// <summary>
    /// Makes the items, once: the mask's size goes to the parent, and (rows + 1) × columns copies of the
    /// template <paramref name="obj"/>, each a <see cref="DynamicInfinityItem"/>, go under the content,
    /// each passed to <paramref name="OnCreate"/>. Later calls do nothing.
    /// </summary>
    public virtual void InitRendererList(SceneObject obj, Action<SceneObject>? OnCreate)
    {
        if (mHasInited) return;
        // Refused before anything is made, so a corrected template can still be given.
        if (obj is null || obj.IsNull() || obj.GetComponent<DynamicInfinityItem>() is null)
            throw new InvalidOperationException("Render must extend DynamicInfinityItem");
        mRectTransformContainer = sceneObject.rectTransform
            ?? throw new InvalidOperationException("a recycling list needs a rectangle of its own");
        mMaskSize = new Vector2(GetBlockSizeX() * ColumnCount - SpacingSize.X, GetBlockSizeY() * RowCount - SpacingSize.Y);
        if (transform.parent is RectTransform parent)
        {
            parent.sizeDelta = mMaskSize;
            mScrollRect = parent.sceneObject.GetComponent<ScrollView>();
        }
        mRendererCount = (RowCount + 1) * ColumnCount;
        Layout(mRendererCount);
        for (var i = 0; i < mRendererCount; i++)
        {
            var child = SceneObject.Instantiate(obj, transform);
            child.layer = sceneObject.layer;
            var rt = child.transform;
            rt.localRotation = Quaternion.Identity;
            rt.localScale = Vector3.One;
            if (child.rectTransform is { } crt) crt.sizeDelta = CellSize;
            var item = child.GetComponent<DynamicInfinityItem>()!;
            mList_items.Add(item);
            // Shown once (its components wake up), then hidden: it keeps its cell, so nothing shows before the data does.
            item.DRect = mDict_dRect[i];
            child.SetActive(false);
            Place(item, mDict_dRect[i]);
            OnCreate?.Invoke(child);
        }
        mHasInited = true;
    }

    /// <summary>Shows these entries (null: none); every item lets go of its cell and the next frame fills the visible ones.</summary>
    public void SetDataProvider(IList? datas)
    {
        Layout(datas?.Count ?? 0);
        mDataProviders = datas;
        for (var i = 0; i < mList_items.Count; i++) mList_items[i].DRect = null;
    }

    public IList? GetDataProvider() => mDataProviders;

    /// <summary>Shows the stored entries again after they changed.</summary>
    public void RefreshDataProvider()
    {
        if (mDataProviders is null) throw new InvalidOperationException(NoDataError);
        SetDataProvider(mDataProviders);
    }

    /// <summary>Scrolls the content over <paramref name="delay"/> seconds so the entry's row comes to the top.</summary>
    public virtual void LocateRenderItemAtIndex(int index, float delay)
    {
        var count = mDataProviders?.Count ?? 0;
        if (index < 0 || index > count - 1)
            throw new InvalidOperationException("Locate Index Error " + index.ToString(CultureInfo.InvariantCulture));
        if (mRectTransformContainer is null) return;
        index = Math.Max(0, Math.Min(index, count + 2 - mRendererCount));
        var cols = Math.Max(1, ColumnCount);
        var target = new Vector2(mRectTransformContainer.anchoredPosition.X, GetBlockSizeY() * (index / cols));
        // One locate at a time: a second one starts from wherever the first had got to.
        if (m_Routine is { isDone: false }) m_Routine.Stop();
        m_Routine = StartRoutine(Locate(mRectTransformContainer.anchoredPosition, target, delay));
    }

    public virtual void LocateRenderItemAtTarget(object target, float delay) =>
        LocateRenderItemAtIndex(mDataProviders?.IndexOf(target) ?? -1, delay);

    /// <summary>The frame's refresh: the window follows the content, items leave cells that left it and fill those that came in.</summary>
    protected override void OnLateUpdate()
    {
        if (mHasInited) UpdateRender();
    }

    protected void UpdateRender()
    {
        var content = mRectTransformContainer;
        if (content is null) return;
        mRectMask = new RectF(0, -mMaskSize.Y - content.anchoredPosition.Y, mMaskSize.X, mMaskSize.Y);
        VisibleRange(out var first, out var last);
        for (var i = 0; i < mList_items.Count; i++)
        {
            var item = mList_items[i];
            if (item.DRect is { } cell && !IsVisible(cell, first, last)) item.DRect = null;
        }
        for (var index = first; index <= last; index++)
        {
            var cell = mDict_dRect[index];
            if (!cell.Overlaps(mRectMask) || IsHeld(cell)) continue;
            var item = FreeItem() ?? throw new InvalidOperationException("Error");
            item.DRect = cell;
            Place(item, cell);
            if (mDataProviders is not null && index < mDataProviders.Count) item.SetData(mDataProviders[index]);
        }
    }

    private bool IsVisible(DynamicRect cell, int first, int last) =>
        cell.Index >= first && cell.Index <= last && cell.Overlaps(mRectMask);

    private bool IsHeld(DynamicRect cell)
    {
        for (var i = 0; i < mList_items.Count; i++)
            if (mList_items[i].DRect == cell) return true;
        return false;
    }

    private DynamicInfinityItem? FreeItem()
    {
        for (var i = 0; i < mList_items.Count; i++)
            if (mList_items[i].DRect is null) return mList_items[i];
        return null;
    }

    // The cells that can meet the window: the rows from just above its top to just below its bottom.
    private void VisibleRange(out int first, out int last)
    {
        first = 0;
        last = -1;
        var cols = ColumnCount;
        var block = GetBlockSizeY();
        if (cell_count_ == 0 || cols <= 0 || block <= 0) return;
        var rows = (cell_count_ + cols - 1) / cols;
        var top = -mRectMask.yMax;
        var bottom = -mRectMask.y;
        // Row r covers -(block r + cell height) .. -block r; one row of slack each way absorbs rounding.
        var r0 = Math.Max(0, (int)MathF.Floor((top - CellSize.Y) / block) - 1);
        var r1 = Math.Min(rows - 1, (int)MathF.Ceiling(bottom / block) + 1);
        if (r1 < r0) return;
        first = r0 * cols;
        last = Math.Min(cell_count_ - 1, (r1 + 1) * cols - 1);
    }

    // The cells for n entries and the content's height for them; the scroll view scrolls an axis only where the content is larger than the mask.
    private void Layout(int n)
    {
        var cols = Math.Max(1, ColumnCount);
        for (var i = cell_count_; i < n; i++)
        {
            var r = i / cols;
            var c = i - r * cols;
            mDict_dRect[i] = new DynamicRect(GetBlockSizeX() * c, -GetBlockSizeY() * r - CellSize.Y, CellSize.X, CellSize.Y, i);
        }
        for (var i = n; i < cell_count_; i++) mDict_dRect.Remove(i);
        cell_count_ = n;
        var content = mRectTransformContainer ?? sceneObject.rectTransform;
        if (content is null) return;
        var rows = (n + cols - 1) / cols;
        content.sizeDelta = new Vector2(content.sizeDelta.X, GetBlockSizeY() * rows);
        mRectMask = new RectF(0, -mMaskSize.Y, mMaskSize.X, mMaskSize.Y);
        if (mScrollRect is not null && !mScrollRect.IsNull())
        {
            mScrollRect.horizontal = mMaskSize.X < content.sizeDelta.X;
            mScrollRect.vertical = mMaskSize.Y < content.sizeDelta.Y;
        }
    }

    private static void Place(DynamicInfinityItem item, DynamicRect cell)
    {
        if (item.sceneObject.rectTransform is { } rt) rt.anchoredPosition = new Vector2(cell.mRect.x, cell.mRect.y);
    }

    private IEnumerator Locate(Vector2 from, Vector2 to, float delay)
    {
        var elapsed = 0f;
        while (true)
        {
            yield return WaitEndOfFrame.instance;
            var content = mRectTransformContainer;
            if (content is null || content.sceneObject.isDestroyed) yield break;
            elapsed += GameTime.deltaTime;
            var f = delay > 0 ? Math.Min(elapsed / delay, 1f) : 1f;
            // The scroll view's own glide would pull the other way.
            mScrollRect?.StopMovement();
            content.anchoredPosition = f >= 1 ? to : Vector2.Lerp(from, to, f);
            if (f >= 1)
            {
                m_Routine = null;
                yield break;
            }
        }
    }
}
