/*
 * Drives two scrolling widgets from Lua and checks them from C#. The constructor makes an event
 * system and a canvas, which the scripts find by name and fill. Each test runs a script, steps
 * frames of 0.01 s so that page turns, list updates and injected scrolling take effect, and reads
 * the result from Lua globals or from the scene. Screen size and pointer input are static, so
 * Dispose restores them before the base class cleans up.
 */
using System.Numerics;
using engine;
using ostrum;
using Xunit;

namespace tests;

/// <summary>Scripts build a paged view and a recycling list of a thousand entries whose items they fill themselves.</summary>
public sealed class LuaScrollTests : LuaStateTest
{
    private static void Lua(string code) => LuaManager.instance.DoString(code);

    private static object Global(string name) => LuaManager.instance.lua_for_tests[name];

    public LuaScrollTests()
    {
        // The screen matches the canvas's reference resolution set below, so one pixel is one
        // canvas unit.
        Screen.SetSize(800, 600);
        PointerInput.Reset();
        new SceneObject("EventSystem").AddComponent<UIEventSystem>();
        new SceneObject("Canvas", rect: true).AddComponent<Canvas>().referenceResolution = new Vector2(800, 600);
    }

    public override void Dispose()
    {
        PointerInput.Reset();
        Screen.SetSize(1280, 720);
        base.Dispose();
    }

    [Fact]
    public void AScriptPagesThroughAPagedView()
    {
        // The lock at page 2 holds back drags and swipes but not calls, so the later jump to page
        // 3 goes through.
        Lua("""
            local SceneObject = CS.engine.SceneObject
            local canvas = SceneObject.FindInScenes('Canvas')
            local hit = SceneObject('Hit', true)
            hit.transform:SetParent(canvas.transform)
            hit:AddComponent(typeof(CS.engine.Image))
            local pages = SceneObject('Pages', true)
            pages.transform:SetParent(canvas.transform)
            local view = pages:AddComponent(typeof(CS.ostrum.PageScrollViewUIMove))
            view.pageWidth = CS.System.Numerics.Vector2(800, 0)
            pager = SceneObject('Pager'):AddComponent(typeof(CS.ostrum.PageScrollController))
            pager.pageCount = 3
            pager.lockPage = 2
            pager.dragInputHander = hit:AddComponent(typeof(CS.ostrum.DragInputHandler))
            seen = ''
            pager.onPageChange = function(p) seen = seen .. p end
            pager:SetPageView(view)
            pager:GoNextPage()
            """);
        // These 0.3 s outlast the animated turn to page 2, so the turn is over before the jump.
        runtime_.Step(30, 0.01);
        Lua("pager:GotoPage(3, true) at = pager:GetPageNormalizedPosition(pager.curPage)");
        // Each page change is reported once: 2 for the turn, 3 for the jump.
        Assert.Equal("23", Global("seen"));
        // Positions run from 0 at the first page to 1 at the last, so page 3 of 3 is at (3 - 1) /
        // (3 - 1) = 1.
        Assert.Equal(1.0, Convert.ToDouble(Global("at")), 5);
        // Page 3 lies two page widths along, so the view has moved 2 * 800 = 1600 units to the
        // left.
        Assert.Equal(new Vector2(-1600, 0), SceneObject.FindInScenes("Canvas/Pages")!.rectTransform!.anchoredPosition);
        log_.AssertClean();
    }

    [Fact]
    public void AScriptFillsTheItemsOfARecyclingListOfAThousandEntriesAndScrollsIt()
    {
        // The template stays inactive and outside the canvas. The function given to
        // InitRendererList runs once for each item made, and its locals are captured by that
        // item's handler, so each item writes to its own label.
        Lua("""
            local SceneObject = CS.engine.SceneObject
            local V2 = CS.System.Numerics.Vector2
            local canvas = SceneObject.FindInScenes('Canvas')
            local mask = SceneObject('Mask', true)
            mask.transform:SetParent(canvas.transform)
            mask:AddComponent(typeof(CS.engine.Image))
            mask:AddComponent(typeof(CS.engine.ClipMask))
            local view = mask:AddComponent(typeof(CS.engine.ScrollView))
            local content = SceneObject('Content', true)
            content.transform:SetParent(mask.transform)
            local crt = content.rectTransform
            crt.anchorMin = V2(0, 1); crt.anchorMax = V2(0, 1); crt.pivot = V2(0, 1)
            crt.anchoredPosition = V2(0, 0); crt.sizeDelta = V2(300, 0)
            view.content = crt
            list = content:AddComponent(typeof(CS.ostrum.DynamicInfinityListRenderer))
            list.CellSize = V2(300, 40)
            list.SpacingSize = V2(0, 10)
            list.ColumnCount = 1
            list.RowCount = 6

            local template = SceneObject('Row', true)
            template:SetActive(false)
            local trt = template.rectTransform
            trt.anchorMin = V2(0, 1); trt.anchorMax = V2(0, 1); trt.pivot = V2(0, 0)
            template:AddComponent(typeof(CS.ostrum.DynamicInfinityItem))
            local label = SceneObject('Label', true)
            label.transform:SetParent(template.transform)
            label:AddComponent(typeof(CS.engine.Text))

            made = 0
            list:InitRendererList(template, function(obj)
              made = made + 1
              local item = obj:GetComponent(typeof(CS.ostrum.DynamicInfinityItem))
              local text = obj.transform:Find('Label').sceneObject:GetComponent(typeof(CS.engine.Text))
              item.OnUpdateDataHandler = function(id) text.text = 'Entry ' .. id end
            end)
            local data = CS.System.Collections.Generic.List_Int32()
            for i = 1, 1000 do data:Add(i) end
            list:SetDataProvider(data)
            """);
        runtime_.Step(2, 0.01);
        var content = SceneObject.FindInScenes("Canvas/Mask/Content")!;
        // One item more than the six rows, and not one for each of the thousand entries.
        Assert.Equal(7L, Convert.ToInt64(Global("made")));
        // Contains on a list compares whole strings, so "Entry 10" would not pass for "Entry 1".
        Assert.Contains("Entry 1", Shown(content));
        // A row takes 40 units and 10 of spacing, so the content is 1000 * 50 = 50000 high.
        Assert.Equal(50000f, content.rectTransform!.sizeDelta.Y);

        // The wheel over the mask: three notches of 40 units, past the first two rows.
        for (var i = 0; i < 3; i++) PointerInput.InjectScroll(new Vector2(400, 300), new Vector2(0, -1));
        runtime_.Step(4, 0.01);
        Assert.Equal(120f, content.rectTransform.anchoredPosition.Y, 3);
        // Rows start 50 units apart, so at 120 the rows at 0 and 50 have passed, and Entry 3,
        // which spans 100 to 140, is the first still in view. Counting seven items from there
        // takes in Entry 8.
        Assert.DoesNotContain("Entry 1", Shown(content));
        Assert.Contains("Entry 8", Shown(content));

        Lua("list:LocateRenderItemAtIndex(899, 0)");
        runtime_.Step(2, 0.01);
        // The index counts from zero while the data starts at 1, so index 899 holds 900.
        Assert.Contains("Entry 900", Shown(content));
        // The long jump reused the same seven items and added none.
        Assert.Equal(7, content.transform.childCount);
        log_.AssertClean();
    }

    private static List<string> Shown(SceneObject content) =>
        content.GetComponentsInChildren<Text>().Select(t => t.text).ToList();
}
