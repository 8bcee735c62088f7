/*
 * Exercises the engine's platform services without a device. Java calls go to a recording bridge,
 * links to a replaced opener, and pause and labels to a headless host that is stepped by hand. The
 * platform, the quality level and the link opener are static state shared between tests, so
 * Dispose and a finally block put them back; a new test that changes such state has to do the
 * same.
 */
using engine;
using testkit;
using Xunit;

namespace tests;

/// <summary>The engine's small device services: the Java bridge stand-in, links, application pause, labels and quality levels.</summary>
public sealed class PlatformServicesTests : IDisposable
{
    private readonly LogCapture log_ = new();

    public void Dispose()
    {
        // Both settings are static and would otherwise carry over into whichever test runs next.
        AppPlatform.current = EnumAppPlatform.DESKTOP;
        GraphicsQuality.level = GraphicsQuality.DefaultLevel;
        log_.Dispose();
    }

    [Fact]
    public void TheRecordingBridgeKeepsEveryCallWithItsTypedArguments()
    {
        var bridge = new RecordingJavaBridge();
        var activity = bridge.GetStaticObject("com.example.Player", "currentActivity");
        var o = bridge.NewObject("com.example.Helper", activity, 3L, true);
        // The same number is passed as int, double and float, because a Java method is chosen by
        // argument type and the bridge must not merge them.
        bridge.Call(o, "show", "hi", 2, 2.0, 2f);
        bridge.CallStatic("com.example.Stats", "flush");
        // Lookups and constructions are recorded as well as calls, in order, which puts the "show"
        // call at index 2.
        Assert.Equal(new[] { EnumJavaCallKind.GET_STATIC, EnumJavaCallKind.NEW_OBJECT, EnumJavaCallKind.CALL, EnumJavaCallKind.CALL_STATIC }, bridge.calls.Select(c => c.kind));
        Assert.Equal(new object?[] { "hi", 2, 2.0, 2f }, bridge.calls[2].args);
        // Checks the types apart from the values, since 2, 2.0 and 2f differ in little else.
        Assert.Equal(new[] { typeof(string), typeof(int), typeof(double), typeof(float) }, bridge.calls[2].args.Select(a => a!.GetType()));
        Assert.Same(o, bridge.calls[2].target);
        Assert.NotEqual(activity!.id, o.id);
    }

    [Theory]
    [InlineData(3u)]
    [InlineData(1.5)]
    public void ArgumentsJavaCannotTakeAreRefused(object arg)
    {
        var bridge = new RecordingJavaBridge();
        // An attribute argument cannot be a DateTime, so the 1.5 row is only a marker that is
        // swapped for one here. The 3u row is passed as it is, an unsigned int.
        Assert.Throws<ArgumentException>(() => bridge.CallStatic("com.example.Stats", "pay", arg is double ? new DateTime(2000, 1, 1) : arg));
        // The refusal must come before anything is recorded.
        Assert.Empty(bridge.calls);
    }

    [Theory]
    [InlineData("https://store.example.com/x?id=1", EnumAppPlatform.DESKTOP, true)]
    [InlineData("http://example.com", EnumAppPlatform.DESKTOP, true)]
    [InlineData("market://details?id=x", EnumAppPlatform.DESKTOP, false)]
    [InlineData("market://details?id=x", EnumAppPlatform.ANDROID, true)]
    [InlineData("itms-apps://apps.apple.com/app/id1", EnumAppPlatform.ANDROID, false)]
    [InlineData("itms-apps://apps.apple.com/app/id1", EnumAppPlatform.IOS, true)]
    [InlineData("file:///etc/passwd", EnumAppPlatform.DESKTOP, false)]
    [InlineData("javascript:alert(1)", EnumAppPlatform.DESKTOP, false)]
    [InlineData("https://", EnumAppPlatform.DESKTOP, false)]
    [InlineData("example.com", EnumAppPlatform.DESKTOP, false)]
    [InlineData(null, EnumAppPlatform.DESKTOP, false)]
    public void OnlyWebLinksAndThePhonesOwnStoreLinksAreOpened(string? url, EnumAppPlatform platform, bool allowed)
    {
        var saved = AppLinks.opener;
        var opened = new List<string>();
        // Stands in for the real opener, so the test launches nothing and can see which addresses
        // got through.
        AppLinks.opener = u =>
        {
            opened.Add(u);
            return true;
        };
        try
        {
            AppPlatform.current = platform;
            Assert.Equal(allowed, AppLinks.Open(url));
            // An allowed link must reach the opener once and unchanged; a refused one must not
            // reach it, and leaves one warning in the log instead.
            Assert.Equal(allowed ? new[] { url! } : [], opened);
            Assert.Equal(allowed ? 0 : 1, log_.warnings.Count());
        }
        finally
        {
            // Restored even when an assertion fails, as the opener is static.
            AppLinks.opener = saved;
        }
    }

    /// <summary>
    /// Keeps each pause notice in order, so an unwanted repeat would show as an extra entry.
    /// </summary>
    private sealed class PauseProbe : Component
    {
        public readonly List<bool> told = new();

        protected override void OnApplicationPause(bool paused) => told.Add(paused);
    }

    [Fact]
    public void PauseAndResumeReachComponentsOnceEachAndOnlyOnChange()
    {
        using var host = new HeadlessHost();
        var probe = new SceneObject("Probe").AddComponent<PauseProbe>();
        var focus = new ApplicationFocus();
        // A window that never had focus is not paused; once it had, losing it pauses.
        focus.Update(host.runtime, focused: false, minimised: false);
        focus.Update(host.runtime, focused: true, minimised: false);
        focus.Update(host.runtime, focused: false, minimised: false);
        // Already paused by the lost focus, so being minimised as well adds no notice.
        focus.Update(host.runtime, focused: false, minimised: true);
        focus.Update(host.runtime, focused: true, minimised: false);
        // The focus update above has already resumed the application; saying so again must stay
        // silent.
        host.runtime.SetApplicationPaused(false);
        // Being minimised pauses even while the window still reports focus. The whole run
        // therefore yields pause, resume, pause.
        focus.Update(host.runtime, focused: true, minimised: true);
        Assert.Equal(new[] { true, false, true }, probe.told);
        Assert.True(host.runtime.isApplicationPaused);
    }

    [Fact]
    public void ScreenLabelsLastOneFrameAndDrawOverTheUi()
    {
        using var host = new HeadlessHost();
        var style = new LabelStyle { textColor = ColorF.green, fontSize = 20, background = ColorF.black };
        var canvas = new SceneObject("Canvas", rect: true);
        canvas.AddComponent<Canvas>();
        // Gives the interface a blue rectangle of its own, so the label's place in the drawing
        // order can be checked against it.
        canvas.AddComponent<Image>().color = ColorF.blue;
        host.Step();
        // Drawn from outside an update, the label is only queued; the next step clears the queue
        // before anything shows it.
        ScreenLabel.Draw(new RectF(5, 6, 100, 30), "dev", style);
        Assert.Equal(1, ScreenLabel.count);
        // The label drawn this frame is not drawn again in the next one: asked for in an update, it shows.
        host.Step();
        Assert.Equal(0, ScreenLabel.count);
        Assert.DoesNotContain(host.drawCalls, c => c.text == "dev");

        var drawer = new SceneObject("Dev").AddComponent<LabelDrawer>();
        drawer.style = style;
        // The component asks for the label anew in each update, so it is still present after the
        // second step.
        host.Step(2);
        var calls = host.drawCalls;
        // The label makes the last two draw calls, its background and then its text, while the
        // canvas's blue rectangle comes first. Later calls cover earlier ones.
        Assert.Equal(EnumDrawKind.Rect, calls[^2].kind);
        Assert.Equal(("dev", ColorF.green, 20f, new RectF(5, 6, 100, 30)), (calls[^1].text, calls[^1].color, calls[^1].fontSize, calls[^1].rect));
        Assert.Equal(ColorF.blue, calls.First(c => c.kind == EnumDrawKind.Rect).color);
    }

    private sealed class LabelDrawer : Component
    {
        public LabelStyle style = new();

        protected override void OnUpdate() => ScreenLabel.Draw(new RectF(5, 6, 100, 30), "dev", style);
    }

    /// <summary>
    /// Requests outside 0 to 3 take the nearest end: -3 becomes 0 and 9 becomes 3. Levels 2 and 3
    /// share the full render scale and differ in anti-aliasing.
    /// </summary>
    [Theory]
    [InlineData(-3, 0, 0.5f, 1)]
    [InlineData(0, 0, 0.5f, 1)]
    [InlineData(1, 1, 0.75f, 1)]
    [InlineData(2, 2, 1f, 1)]
    [InlineData(3, 3, 1f, 2)]
    [InlineData(9, 3, 1f, 2)]
    public void QualityLevelsAreClampedAndSetTheSceneResolution(int set, int level, float scale, int antiAliasing)
    {
        GraphicsQuality.SetQualityLevel(set);
        Assert.Equal((level, scale, antiAliasing), (GraphicsQuality.GetQualityLevel(), GraphicsQuality.renderScale, GraphicsQuality.antiAliasing));
        // The clamped level must also be a valid index into the names.
        Assert.Equal(GraphicsQuality.names[level], GraphicsQuality.levelName);
    }
}
