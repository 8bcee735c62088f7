using System.Numerics;
using engine;
using ostrum;
using Xunit;

namespace tests;

public class SafeAreaTests
{
    [Theory]
    // A notch 132 px from the left edge with a left cap of 100 insets 100; no notch insets nothing.
    [InlineData(132, 0, 1148, 600, 100, 0, 0, 0, 100, 0, 0, 0)]
    [InlineData(0, 0, 1280, 600, 100, 0, 0, 0, 0, 0, 0, 0)]
    // A right inset of 60 px: a cap of -40 stops at -40, a cap of -100 lets all 60 through.
    [InlineData(0, 0, 1220, 600, 0, 0, -40, 0, 0, 0, -40, 0)]
    [InlineData(0, 0, 1220, 600, 0, 0, -100, 0, 0, 0, -60, 0)]
    // Bottom and top work the same way.
    [InlineData(0, 30, 1280, 530, 0, 20, 0, -50, 0, 20, 0, -40)]
    public void InsetsFollowTheSafeAreaUpToTheirCaps(float x, float y, float w, float h, float capL, float capB, float capR, float capT,
        float minX, float minY, float maxX, float maxY)
    {
        using var world = new UiWorld(1280, 600);
        var adapter = world.Box("Panel", 0, 0, 10, 10).AddComponent<ScreenSafeAreaAdapter>();
        adapter.isReplaceGlobalPad = true;
        adapter.maxLeftBottomPad = new Vector2(capL, capB);
        adapter.maxRightUpPad = new Vector2(capR, capT);
        var (min, max) = adapter.ComputeOffsets(new RectF(x, y, w, h), 1280, 600);
        Assert.Equal(new Vector2(minX, minY), min);
        Assert.Equal(new Vector2(maxX, maxY), max);
    }

    [Fact]
    public void AdaptersFollowAChangedSafeAreaWithTheGlobalCapsInCanvasUnits()
    {
        // The canvas is half the screen's resolution, so 2 screen pixels make one canvas unit.
        using var world = new UiWorld(1600, 900, new Vector2(800, 450));
        var safe = new SceneObject("SafeArea").AddComponent<ScreenSafeArea>();
        safe.maxLeftBottomPad = new Vector2(100, 100);
        safe.maxRightUpPad = new Vector2(-100, -100);
        var changes = 0;
        safe.onSafeAreaChange += () => changes++;
        var panel = world.Box("Panel", 0, 0, 0, 0);
        var rt = panel.rectTransform!;
        rt.Fill();
        panel.AddComponent<ScreenSafeAreaAdapter>();
        world.Step();
        Assert.Equal(Vector2.Zero, rt.offsetMin);
        Assert.Equal(new RectF(0, 0, 1600, 900), safe.safeArea);

        // A notch on the left (160 px, capped at 100) and 40 px off the top.
        Screen.safeAreaOverride = new RectF(160, 0, 1440, 860);
        world.Step();
        Assert.Equal(1, changes);
        Assert.Equal(new Vector2(50, 0), rt.offsetMin);
        Assert.Equal(new Vector2(0, -20), rt.offsetMax);
        Assert.Equal(new RectF(50, 0, 750, 430), world.canvas.GetCanvasRect(rt));
        world.Step();
        Assert.Equal(1, changes);

        // An override larger than the window is cut to it.
        Screen.safeAreaOverride = new RectF(0, 0, 5000, 5000);
        Assert.Equal(new RectF(0, 0, 1600, 900), Screen.safeArea);
        world.log.AssertClean();
    }

    [Fact]
    public void ASecondSafeAreaLogsAnErrorAndTheTestKeyAppliesTheTestArea()
    {
        using var world = new UiWorld();
        var first = new SceneObject("A").AddComponent<ScreenSafeArea>();
        new SceneObject("B").AddComponent<ScreenSafeArea>();
        Assert.Same(first, ScreenSafeArea.instance);
        world.log.AssertSingle(EnumLogLevel.ERROR, "ScreenSafeArea: only one instance may exist");
        first.isTest = true;
        first.testSafeArea = new RectF(10, 10, 100, 100);
        world.Step();
        Assert.Equal(new RectF(0, 0, 800, 600), first.safeArea);
        KeyInput.InjectTap(EnumKey.E);
        world.Step();
        Assert.Equal(new RectF(10, 10, 100, 100), first.safeArea);
    }
}
