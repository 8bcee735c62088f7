using System.Numerics;
using engine;
using ostrum;
using Xunit;

namespace tests;

/// <summary>
/// A test that plays the sample game through its own scripts with the pointer, as a player's hand
/// would: clicks on buttons by path or by their text, and throws on the play screen. Every step waits
/// for what the game logs in answer, within a frame cap.
/// </summary>
public abstract class PlayTest(bool firstStart = false) : GameTest(firstStart)
{
    protected const int FrameCap = 1200;
    protected const string Canvas = "PlayCanvas";
    // The play screen's pause box and result popup are panels over its canvas.
    protected const string Pause = "UIRoot/order_2_root/PausePanel";
    protected const string Result = "UIRoot/order_2_root/ResultPopup";

    protected static SceneObject Find(string path) => SceneObject.FindInScenes(path) ?? throw new InvalidOperationException("no " + path);

    protected string Log => string.Join("\n", log_.messages.TakeLast(30));

    protected bool Logged(string line) => log_.messages.Contains("[Info]:" + line);

    protected int Count(string line) => log_.messages.Count(m => m == "[Info]:" + line);

    protected void RunUntilLogged(string line) => Assert.True(host_.RunUntil(() => Logged(line), FrameCap), Log);

    protected IEnumerable<string> Texts() => host_.drawCalls.Where(c => c.kind == EnumDrawKind.Text).Select(c => c.text ?? "");

    protected string Text(string path) => Find(path).GetComponent<Text>()!.text;

    protected void Click(string path)
    {
        var rt = Find(path).rectTransform!;
        var r = engine.Canvas.Find(rt.sceneObject)!.GetScreenRect(rt);
        host_.Click(new Vector2(r.x + r.width / 2, r.y + r.height / 2));
        host_.Step(2);
    }

    /// <summary>Clicks the text drawn on the screen and, when given, waits until the game logs <paramref name="logged"/> once more.</summary>
    protected void ClickText(string text, string? logged = null)
    {
        var at = host_.recorder.FindText(text);
        Assert.True(at is not null, $"no '{text}' on the screen: " + string.Join(", ", Texts()));
        var before = logged is null ? 0 : Count(logged);
        host_.Click(at.Value.rect.center);
        if (logged is null)
        {
            host_.Step(2);
            return;
        }
        Assert.True(host_.RunUntil(() => Count(logged) > before, FrameCap), Log);
        host_.Step();
    }

    /// <summary>Clicks the title's Play button (by its text in the language shown) and waits for the level to start.</summary>
    protected void EnterLevel(int level, string play) => ClickText(play, $"level {level} started");

    protected Vector2 ScreenOf(Vector3 ground)
    {
        var camera = Find("PlayCameraRig/PlayCamera").GetComponent<CameraView>()!;
        var p = camera.WorldToScreenPoint(ground, host_.screenWidth, host_.screenHeight);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Drags from near the ball to the ground point and lets go there; unless it ends the level, waits
    /// for the ball to be back for the next throw.
    /// </summary>
    protected void ThrowAt(Vector3 ground, string outcome, bool last = false)
    {
        var ball = Find("Ball").transform;
        var start = ball.position;
        var from = ScreenOf(new Vector3(0, 0, 1));
        var to = ScreenOf(ground);
        // The pointer comes over the ground before it presses, as a hand's does.
        PointerInput.Inject(from, false);
        host_.Step();
        for (var i = 0; i <= 4; i++) PointerInput.Inject(Vector2.Lerp(from, to, i / 4f), true);
        host_.Step(5);
        var before = Count(outcome);
        PointerInput.Inject(to, false);
        Assert.True(host_.RunUntil(() => Count(outcome) > before, FrameCap), Log);
        if (last) return;
        Assert.True(host_.RunUntil(() => ball.position == start, FrameCap), Log);
    }
}
