/*
 * Exercises DynamicInfinityListRenderer, which shows long data through a small pool of items: the
 * columns times one row more than the mask shows. A test builds mask, content and list with List,
 * makes the pool with InitRendererList, hands over data with SetDataProvider and steps the world;
 * Held then tells which entry each item shows. Scrolling is imitated by setting the content's
 * anchoredPosition, where a larger Y shows later rows.
 */
using System.Numerics;
using engine;
using ostrum;
using Xunit;

namespace tests;

/// <summary>The recycling list on a scroll view: its layout, the hand-over of items while scrolling, locating and the item's data.</summary>
public sealed class RecyclingListTests : IDisposable
{
    /// <summary>
    /// Notes each hook together with the data visible at that moment, so a test can see that init
    /// comes once and before the first render.
    /// </summary>
    private sealed class RecordingItem : DynamicInfinityItem
    {
        public readonly List<string> calls = new();
        public override void OnInit() => calls.Add("init");
        public override void OnRenderer() => calls.Add("render " + GetData());
    }

    private readonly UiWorld w_ = new();

    public void Dispose() => w_.Dispose();

    // A mask whose top-left corner is at canvas (100, 500), holding the content that hangs from its top edge.
    private (DynamicInfinityListRenderer list, ScrollView view) List(int columns, int rows, Vector2 cell, Vector2 spacing)
    {
        var mask = w_.Box("Mask", 100, 500, 10, 10);
        var mrt = mask.rectTransform!;
        // With anchor and pivot in the top-left corner the mask grows right and down when the list
        // sizes it from the grid, which replaces the 10 by 10 given above.
        mrt.anchorMin = mrt.anchorMax = mrt.pivot = new Vector2(0, 1);
        mrt.anchoredPosition = new Vector2(100, -100);
        mask.AddComponent<ClipMask>();
        var view = mask.AddComponent<ScrollView>();
        var content = new SceneObject("Content", rect: true);
        content.transform.SetParent(mask.transform);
        var crt = content.rectTransform!;
        crt.anchorMin = crt.anchorMax = crt.pivot = new Vector2(0, 1);
        crt.anchoredPosition = Vector2.Zero;
        // Spacing counts only between columns: (100 + 10) * 2 - 10 = 210. The height stays 0 until
        // SetDataProvider sets it from the number of rows.
        crt.sizeDelta = new Vector2((cell.X + spacing.X) * columns - spacing.X, 0);
        view.content = crt;
        var list = content.AddComponent<DynamicInfinityListRenderer>();
        list.CellSize = cell;
        list.SpacingSize = spacing;
        list.ColumnCount = columns;
        list.RowCount = rows;
        return (list, view);
    }

    private static SceneObject Template(bool withItem = true)
    {
        var t = SceneObject.CreateDetached("Cell", rect: true);
        var rt = t.rectTransform!;
        // Anchored top-left with its pivot bottom-left, an item has an anchoredPosition equal to
        // the x and y of its cell, whose y is the lower edge.
        rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
        rt.pivot = Vector2.Zero;
        t.AddComponent<Image>();
        if (withItem) t.AddComponent<RecordingItem>();
        return t;
    }

    /// <summary>
    /// Each entry equals its own index, so data and indexes can be compared directly.
    /// </summary>
    private static List<object> Entries(int n) => Enumerable.Range(0, n).Select(i => (object)i).ToList();

    // Which entry each shown item holds, in pool order (-1: hidden).
    private static int[] Held(DynamicInfinityListRenderer list) =>
        list.items.Select(i => i.sceneObject.activeSelf && i.DRect is { } c ? c.Index : -1).ToArray();

    [Fact]
    public void TheMaskTheItemsAndTheCellsFollowTheGrid()
    {
        var (list, view) = List(2, 3, new Vector2(100, 50), new Vector2(10, 10));
        var created = new List<string>();
        list.InitRendererList(Template(), o => created.Add(o.name));
        Assert.Equal(new Vector2(210, 170), list.maskSize);
        Assert.Equal(new Vector2(210, 170), view.sceneObject.rectTransform!.sizeDelta);
        // Two columns by three visible rows and one spare row: 2 * (3 + 1) = 8.
        Assert.Equal(8, list.rendererCount);
        Assert.Equal(8, created.Count);

        list.SetDataProvider(Entries(7));
        var content = list.sceneObject.rectTransform!;
        // Seven entries need four rows, 4 * 60 = 240. Unlike the mask's height, 3 * 60 - 10 = 170,
        // this includes the spacing after the last row.
        Assert.Equal(240f, content.sizeDelta.Y);
        Assert.True(view.vertical);
        Assert.False(view.horizontal);
        var five = list.GetCell(5)!;
        // Index 5 is column 1 of row 2: x = 1 * 110 and y = -(2 * 60) - 50 = -170.
        Assert.Equal(new RectF(110, -170, 100, 50), five.mRect);
        Assert.Equal("index:5,x:110,y:-170,w:100,h:50", five.ToString());

        w_.Step();
        // Entry 6 begins at -180, below the mask's lower edge at -170, so it gets no item and two
        // items stay hidden.
        Assert.Equal([0, 1, 2, 3, 4, 5, -1, -1], Held(list));
        var item5 = list.items.Single(i => i.DRect == five);
        Assert.Equal(new Vector2(110, -170), item5.sceneObject.rectTransform!.anchoredPosition);
        Assert.Equal(5, item5.GetData());
        // Two rows fit in the mask: nothing to scroll.
        list.SetDataProvider(Entries(4));
        Assert.False(view.vertical);
        w_.log.AssertClean();
    }

    /// <summary>
    /// Rectangles that only touch share no area: at x = 10 they meet at an edge, at 9.5 they share
    /// a strip 0.5 wide. Both overloads must agree.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, false)]
    [InlineData(0f, 10f, false)]
    [InlineData(9.5f, 0f, true)]
    [InlineData(-10f, -10f, false)]
    [InlineData(-9f, -9f, true)]
    public void ACellOverlapsOnlyWithAnArea(float x, float y, bool overlaps)
    {
        var cell = new DynamicRect(0, 0, 10, 10, 0);
        Assert.Equal(overlaps, cell.Overlaps(new RectF(x, y, 10, 10)));
        Assert.Equal(overlaps, cell.Overlaps(new DynamicRect(x, y, 10, 10, 1)));
    }

    [Fact]
    public void ScrollingARowHandsTheTopRowsItemsToTheNewBottomRow()
    {
        var (list, _) = List(2, 3, new Vector2(100, 50), new Vector2(10, 10));
        list.InitRendererList(Template(), null);
        var updates = new List<int>();
        foreach (var item in list.items) item.OnUpdateDataHandler = updates.Add;
        list.SetDataProvider(Entries(20));
        w_.Step();
        var children = list.transform.childCount;
        var first = list.items[0];
        Assert.Equal([0, 1, 2, 3, 4, 5, -1, -1], Held(list));
        updates.Clear();

        // One block of 60 further the mask shows -60 to -230, which is rows 1 to 3. Only the two
        // items of row 0 are refilled, with 6 and 7; the others keep their entries and report no
        // update.
        list.sceneObject.rectTransform!.anchoredPosition = new Vector2(0, 60);
        w_.Step();
        Assert.Equal([6, 7, 2, 3, 4, 5, -1, -1], Held(list));
        Assert.Equal([6, 7], updates);
        Assert.Equal(children, list.transform.childCount);
        Assert.Same(first, list.items[0]);
        Assert.Equal(new Vector2(0, -230), first.sceneObject.rectTransform!.anchoredPosition);

        // Half a row further both the top and the new bottom row show: the spare row of items covers it.
        list.sceneObject.rectTransform!.anchoredPosition = new Vector2(0, 90);
        w_.Step();
        // At 90 the mask spans -90 to -260 and cuts through rows 1 and 4, so four rows need all
        // eight items.
        Assert.Equal(8, Held(list).Count(i => i >= 0));
        w_.log.AssertClean();
    }

    [Fact]
    public void LocatingClampsTheIndexMovesOverTheDelayAndANewLocateStopsTheOldOne()
    {
        var (list, view) = List(1, 5, new Vector2(200, 40), new Vector2(0, 10));
        // The position 800 reached below lies past 760, where the end of the content (20 * 50 =
        // 1000) meets the bottom of the 240 high mask; unrestricted movement lets it rest there.
        view.movementType = EnumScrollMovement.UNRESTRICTED;
        list.InitRendererList(Template(), null);
        list.SetDataProvider(Entries(20));
        var content = list.sceneObject.rectTransform!;
        Assert.Equal("Locate Index Error 20", Assert.Throws<InvalidOperationException>(() => list.LocateRenderItemAtIndex(20, 0)).Message);
        // A target that is not in the data ends up as index -1 and is refused like any index out
        // of range.
        Assert.Equal("Locate Index Error -1", Assert.Throws<InvalidOperationException>(() => list.LocateRenderItemAtTarget(99, 0)).Message);

        // Six items: index 19 is clamped to 16, whose row starts 16 blocks of 50 down.
        list.LocateRenderItemAtIndex(19, 0.1f);
        w_.Step(5);
        Assert.Equal(400f, content.anchoredPosition.Y, 2);
        w_.Step(6);
        Assert.Equal(800f, content.anchoredPosition.Y);

        // The 10 passed here is not the boxed object in the data, so it is found by equality. This
        // slower move is cut off by the next locate; if both went on, the content would not come
        // to rest at 0.
        list.LocateRenderItemAtTarget(10, 1f);
        w_.Step(10);
        list.LocateRenderItemAtIndex(0, 0.1f);
        w_.Step(30);
        Assert.Equal(0f, content.anchoredPosition.Y);
        // Sorted, because the pool order after these moves is not the point: five rows fill the
        // mask and the sixth item is spare.
        Assert.Equal([-1, 0, 1, 2, 3, 4], Held(list).Order());
    }

    [Fact]
    public void AnItemTakesOnlyRealDataAndInitialisesOnceAndAListWithoutDataOrItemSaysSo()
    {
        var go = Template();
        var item = SceneObject.Instantiate(go).GetComponent<RecordingItem>()!;
        var seen = new List<int>();
        item.OnUpdateDataHandler = seen.Add;
        item.SetData(null);
        Assert.Empty(item.calls);
        item.SetData(3L);
        // Null leaves the item as it was: 3 stays without a render or update, and the 4 that
        // follows renders without a second init.
        item.SetData(null);
        item.SetData(4);
        Assert.Equal(["init", "render 3", "render 4"], item.calls);
        Assert.Equal([3, 4], seen);
        Assert.Equal(4, item.GetData());
        // Asking for a type that does not match the data gives null instead of an exception.
        Assert.Null(item.GetData<string>());
        var picked = new List<int>();
        item.OnSelectHandler = picked.Add;
        item.OnSelect();
        Assert.Equal([4], picked);

        var (list, _) = List(1, 3, new Vector2(100, 20), Vector2.Zero);
        // The template is refused before any item is made, so the list has no children and can
        // still be initialised with a proper one, giving 1 * (3 + 1) = 4 items.
        var refused = Assert.Throws<InvalidOperationException>(() => list.InitRendererList(Template(withItem: false), null));
        Assert.Equal("Render must extend DynamicInfinityItem", refused.Message);
        Assert.Equal(0, list.transform.childCount);
        list.InitRendererList(Template(), null);
        Assert.Equal(4, list.transform.childCount);
        var empty = Assert.Throws<InvalidOperationException>(list.RefreshDataProvider);
        Assert.Equal("dataProviders 为空！请先使用SetDataProvider ", empty.Message);
        // Before any data the items keep out of sight.
        w_.Step();
        Assert.All(list.items, i => Assert.False(i.sceneObject.activeSelf));
    }
}
