/*
 * Drives UI components with injected pointer input or direct calls and checks the callbacks and
 * layout they produce. Each test builds its widgets from UiWorld boxes, whose images catch the
 * pointer, and queued input takes effect only when the world is stepped. Callbacks append to a
 * list, so the assertions cover order as well as content. The mask test uses no input: it lays out
 * rectangles and compares them in canvas coordinates.
 */
using System.Numerics;
using engine;
using ostrum;
using Xunit;

namespace tests;

public class WidgetTests
{
    [Fact]
    public void OnOffSwitchShowsItsStateAtFirstQuietlyAndTellsOfEachRealChange()
    {
        using var world = new UiWorld();
        var o = world.Box("Sound", 0, 0, 100, 100);
        o.AddComponent<Button>();
        var on = world.Box("On", 0, 0, 100, 100, o).GetComponent<Image>()!;
        var off = world.Box("Off", 0, 0, 100, 100, o).GetComponent<Image>()!;
        // Both images cover the whole button, so they are taken out of pointer hits and the tap
        // lands on the switch's own box.
        on.raycastTarget = off.raycastTarget = false;
        // The object is inactive while the switch is added, so that its first enable comes after
        // the images and the listener are set. That lets the test see the first display and
        // confirm that it raised no change.
        o.SetActive(false);
        var sw = o.AddComponent<OnOffSwitch>();
        sw.onImg = on;
        sw.offImg = off;
        var told = new List<bool>();
        sw.onValueChanged.AddListener(told.Add);
        o.SetActive(true);
        Assert.False(on.sceneObject.activeSelf);
        Assert.True(off.sceneObject.activeSelf);
        Assert.Empty(told);
        PointerInput.InjectTap(UiWorld.At(50, 50));
        world.Step();
        Assert.True(sw.isOn);
        Assert.True(on.sceneObject.activeSelf);
        Assert.False(off.sceneObject.activeSelf);
        // The tap has already turned the switch on, so this assignment changes nothing and is not
        // reported; only the next one is. Hence two entries, not three.
        sw.isOn = true;
        sw.isOn = false;
        Assert.Equal([true, false], told);
    }

    [Fact]
    public void EventListenerPassesItsOwnObjectToTheCallbacksThatAreSet()
    {
        using var world = new UiWorld();
        var card = world.Box("Card", 0, 0, 100, 100);
        var icon = world.Box("Icon", 10, 10, 20, 20, card);
        var listener = UIEventListener.Get(card);
        Assert.Same(listener, UIEventListener.Get(card));
        var calls = new List<string>();
        listener.onPointerDown = (go, data) => calls.Add($"down {go.name} {data.position.X}");
        listener.onClick = (go, _) => calls.Add($"click {go.name}");
        listener.onEnter = go => calls.Add($"enter {go.name}");
        listener.onSelect = go => calls.Add($"select {go.name}");
        // onPointerUp and the rest are unset: skipped.
        PointerInput.InjectTap(UiWorld.At(15, 15));   // over the child icon
        world.Step();
        Assert.Equal(["select Card", "down Card 15", "click Card", "enter Card"], calls);
        Assert.NotNull(icon);
        world.log.AssertClean();
    }

    [Fact]
    public void DragInputHandlerForwardsDownDragAndUp()
    {
        using var world = new UiWorld();
        var handler = world.Box("Pages", 0, 0, 400, 400).AddComponent<DragInputHandler>();
        var calls = new List<string>();
        handler.onPointerDown += d => calls.Add("down");
        handler.onDrag += d => calls.Add($"drag {d.position.X}");
        handler.onPointerUp += d => calls.Add("up");
        // The three samples are queued and then played over three frames. The press alone gives no
        // drag, and neither does the release, as it happens where the pointer already was.
        PointerInput.Inject(UiWorld.At(100, 100), true);
        PointerInput.Inject(UiWorld.At(150, 100), true);
        PointerInput.Inject(UiWorld.At(150, 100), false);
        world.Step(3);
        Assert.Equal(["down", "drag 150", "up"], calls);
    }

    [Fact]
    public void MaskHoleCoversTheFrameExceptTheHole()
    {
        using var world = new UiWorld();
        var frame = world.Box("Frame", 0, 0, 800, 600).rectTransform!;
        RectTransform Part(string n) => world.Box(n, 0, 0, 10, 10).rectTransform!;
        var hole = Part("Hole");
        hole.SetParent(frame);
        var mask = frame.sceneObject.AddComponent<MaskHole>();
        (mask.outFrame, mask.hole) = (frame, hole);
        (mask.maskLeft, mask.maskRight, mask.maskUp, mask.maskDown) = (Part("L"), Part("R"), Part("U"), Part("D"));
        // Box anchors its parts at the lower-left corner, yet the hole ends up centred at (400 +
        // 100, 300 + 50) = (500, 350). The mask's own calls therefore have to anchor it to the
        // frame's centre. The hole is moved after InitMask, so Adjust is needed to lay the strips
        // out again.
        mask.InitMask();
        // A 100 x 50 hole centred 100 right of and 50 above the frame's centre: (450..550, 325..375).
        hole.pivot = new Vector2(0.5f, 0.5f);
        hole.anchoredPosition = new Vector2(100, 50);
        hole.sizeDelta = new Vector2(100, 50);
        mask.Adjust();
        RectF R(RectTransform rt) => world.canvas.GetCanvasRect(rt);
        Assert.Equal(new RectF(450, 325, 100, 50), R(hole));
        // The side strips are only as tall as the hole, while the upper and lower ones take the
        // full width. The four meet without overlapping: the right one is 800 - 550 = 250 wide and
        // the upper one 600 - 375 = 225 high.
        Assert.Equal(new RectF(0, 325, 450, 50), R(mask.maskLeft));
        Assert.Equal(new RectF(550, 325, 250, 50), R(mask.maskRight));
        Assert.Equal(new RectF(0, 375, 800, 225), R(mask.maskUp));
        Assert.Equal(new RectF(0, 0, 800, 325), R(mask.maskDown));
        mask.PrintInfo();
        Assert.Contains(world.log.messages, m => m.Contains("sizeDelta=<250, 50>"));
    }
}
