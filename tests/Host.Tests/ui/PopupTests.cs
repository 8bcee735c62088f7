using System.Numerics;
using engine;
using gameplay;
using testkit;
using Xunit;

namespace tests;

public class PopupTests : IDisposable
{
    private readonly LogCapture log_ = new();
    private readonly EngineRuntime runtime_ = new(new ManualClock());
    private readonly Canvas canvas_;

    public PopupTests()
    {
        // An 800 x 600 screen showing a 400 x 300 canvas: two pixels a canvas unit.
        Screen.SetSize(800, 600);
        PointerInput.Reset();
        new SceneObject("EventSystem").AddComponent<UIEventSystem>();
        canvas_ = new SceneObject("Canvas", rect: true).AddComponent<Canvas>();
        canvas_.referenceResolution = new Vector2(400, 300);
    }

    public void Dispose()
    {
        runtime_.Dispose();
        PointerInput.Reset();
        Screen.SetSize(1280, 720);
        log_.Dispose();
    }

    // A 50 x 40 unit popup (100 x 80 px, half size 50 x 40 px) centred at a pixel point from the lower-left.
    private Popup MakePopup(Vector2 at, bool changeAlpha = true)
    {
        var o = new SceneObject("Popup", rect: true);
        o.transform.SetParent(canvas_.transform);
        var rt = o.rectTransform!;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.sizeDelta = new Vector2(50, 40);
        rt.anchoredPosition = at / 2;
        o.AddComponent<Image>();
        o.AddComponent<CanvasGroup>();
        // Fields set before the object first goes live, as a template sets them.
        o.SetActive(false);
        var popup = o.AddComponent<Popup>();
        popup.isChangeCanvasAlpha = changeAlpha;
        o.SetActive(true);
        return popup;
    }

    private void Step(int frames = 1) => runtime_.Step(frames, 0.01);

    [Theory]
    // Equal distances to the left and bottom edges: the bottom edge wins.
    [InlineData(100, 100, 100, 40)]
    // Dragged past the left edge: the left edge.
    [InlineData(-30, 300, 50, 300)]
    // Nearer the right: x at the right edge, y kept inside the screen.
    [InlineData(780, 590, 750, 560)]
    // Dead centre: every distance is equal, so the vertical choice and then the top edge.
    [InlineData(400, 300, 400, 560)]
    [InlineData(300, 520, 300, 560)]
    public void SnapGoesToTheNearestEdgeWithTiesToBottomOrTop(float x, float y, float tx, float ty) =>
        Assert.Equal(new Vector2(tx, ty), Popup.SnapTarget(new Vector2(x, y), new Vector2(50, 40), 800, 600));

    [Fact]
    public void ADragMovesThePopupAndTheReleaseGlidesToTheEdgeInAQuarterSecondOfRealTime()
    {
        var popup = MakePopup(new Vector2(400, 300));
        Step();
        Assert.Equal(new Vector2(50, 40), popup.halfSize);
        Assert.Equal(0.5f, popup.canvasGroup!.alpha);
        runtime_.time.timeScale = 0;
        // Pointer positions are Y down: (400, 300) up from the bottom is (400, 300) down from the top here.
        PointerInput.Inject(new Vector2(400, 300), true);
        PointerInput.Inject(new Vector2(420, 300), true);
        PointerInput.Inject(new Vector2(130, 500), true);   // 130 px from the left, 100 px from the bottom
        Step(3);
        Assert.Equal(new Vector2(130, 100), popup.position);
        Assert.Equal(1f, popup.canvasGroup.alpha);
        PointerInput.Inject(new Vector2(130, 500), false);
        Step();
        // Nearest is the bottom (100) over the left (130): the glide heads for (130, 40).
        Step(12);
        Assert.True(popup.position.Y > 40 && popup.position.Y < 100, $"{popup.position}");
        Assert.NotNull(popup.moveToPosRoutine);
        Step(13);
        Assert.Equal(130f, popup.position.X, 3);
        Assert.Equal(40f, popup.position.Y, 3);
        Assert.Null(popup.moveToPosRoutine);
        Assert.Equal(0.5f, popup.canvasGroup.alpha);
        log_.AssertClean();
    }

    [Fact]
    public void ANewDragStopsTheGlide()
    {
        var popup = MakePopup(new Vector2(400, 300));
        Step();
        popup.OnEndDrag(null!);
        Step(5);
        var midway = popup.position;
        popup.OnBeginDrag(null!);
        Step(30);
        Assert.Equal(midway, popup.position);
        Assert.Null(popup.moveToPosRoutine);
    }

    [Fact]
    public void ShowOnAnInactivePopupSetsItsGroupButDoesNotSnapAndHideTurnsItOff()
    {
        var popup = MakePopup(new Vector2(400, 300));
        Step();
        popup.sceneObject.SetActive(false);
        popup.Hide();
        Assert.False(popup.canvasGroup!.blocksRaycasts);
        Assert.Equal(0f, popup.canvasGroup.alpha);
        popup.Show();
        Assert.True(popup.canvasGroup.interactable && popup.canvasGroup.blocksRaycasts);
        Assert.Equal(0.5f, popup.canvasGroup.alpha);
        Assert.Null(popup.moveToPosRoutine);
        popup.sceneObject.SetActive(true);
        popup.Show();
        Assert.NotNull(popup.moveToPosRoutine);
    }

    [Fact]
    public void WithoutAlphaChangesTheGroupAlphaNeverMoves()
    {
        var popup = MakePopup(new Vector2(400, 300), changeAlpha: false);
        popup.canvasGroup!.alpha = 0.8f;
        popup.OnPointerClick(null!);
        popup.Hide();
        popup.Show();
        Step(40);
        Assert.Equal(0.8f, popup.canvasGroup.alpha);
    }

    [Fact]
    public void AResizedScreenSnapsThePopupToTheNewEdge()
    {
        var popup = MakePopup(new Vector2(750, 300));
        Step(2);
        Screen.SetSize(1000, 600);
        Step(40);
        // Still nearest the right edge, which moved out to 1000 px; the canvas now scales 2.5 times,
        // so the half width is 62.5 px.
        Assert.Equal(62.5f, popup.halfSize.X, 3);
        Assert.Equal(937.5f, popup.position.X, 2);
    }
}
