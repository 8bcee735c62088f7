using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using engine;
using ostrum;
using Xunit;

namespace tests;

/// <summary>
/// The sample's play screen through its own scripts in the headless host: from the title's Play
/// button, a ball dragged and thrown at a target lands where it was aimed and comes to rest; one
/// thrown off the island is lost; Escape goes back to the title.
/// </summary>
public sealed partial class PlayScreenTests : GameTest
{
    private const int FrameCap = 1200;
    private const float Radius = 0.25f;

    private void Open(bool bundles = false)
    {
        // The cached settings asset is the one Main reads when it starts.
        BuiltinResources.Load<gameplay.ABSettings>("ABSettings")!.IS_USE_AB = bundles;
        LogSystem.logger = new EngineLogger();
        PointerInput.Reset();
        KeyInput.Reset();
        StartScene();
        Assert.True(host_.RunUntil(() => log_.messages.Contains("[Info]:title screen shown"), FrameCap), string.Join("\n", log_.messages));
        host_.Step(2);
        var play = host_.recorder.FindText("Play");
        Assert.True(play is not null, string.Join("\n", log_.messages.TakeLast(15)) + "\n" + string.Join(", ", Texts()));
        host_.Click(play.Value.rect.center);
        Assert.True(host_.RunUntil(() => log_.messages.Contains("[Info]:play screen shown"), FrameCap), string.Join("\n", log_.messages));
        host_.Step();
    }

    private static CameraView Camera() => SceneObject.FindInScenes("PlayCameraRig/PlayCamera")!.GetComponent<CameraView>()!;

    private Vector2 ScreenOf(Vector3 ground)
    {
        var p = Camera().WorldToScreenPoint(ground, host_.screenWidth, host_.screenHeight);
        return new Vector2(p.X, p.Y);
    }

    // Presses near the ball, drags over a few frames and holds at the aim point, without letting go.
    private void DragTo(Vector3 ground)
    {
        var from = ScreenOf(new Vector3(0, 0, 1));
        var to = ScreenOf(ground);
        for (var i = 0; i <= 4; i++) PointerInput.Inject(Vector2.Lerp(from, to, i / 4f), true);
        host_.Step(5);
    }

    private void Release(Vector3 ground)
    {
        PointerInput.Inject(ScreenOf(ground), false);
        host_.Step();
    }

    private Vector3 Logged(string what)
    {
        var line = log_.messages.Last(m => m.StartsWith("[Info]:" + what + " (", StringComparison.Ordinal));
        var m = Point().Match(line);
        Assert.True(m.Success, line);
        float F(int i) => float.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
        return new Vector3(F(1), F(2), F(3));
    }

    [GeneratedRegex(@"\(([-0-9.E]+),([-0-9.E]+),([-0-9.E]+)\)$")]
    private static partial Regex Point();

    private static void Near(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private IEnumerable<string> Texts() => host_.drawCalls.Where(c => c.kind == EnumDrawKind.Text).Select(c => c.text ?? "");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BallThrownAtATargetLandsWhereItWasAimedKnocksItOverAndComesToRest(bool bundles)
    {
        Open(bundles);
        var ball = SceneObject.FindInScenes("Ball")!.transform;
        var start = ball.position;
        Assert.Contains("Drag to aim, release to throw", Texts());
        Assert.Contains("Targets hit 0/3", Texts());

        var target = new Vector3(0, 0, -7.5f);
        DragTo(target);
        // The preview's dots run from the ball to the aim point.
        var dots = host_.drawCalls.Where(c => c.kind == EnumDrawKind.DebugDot).Select(c => c.position).ToList();
        Assert.NotEmpty(dots);
        Near(target + new Vector3(0, Radius, 0), dots[^1], 0.05f);
        Assert.True(dots.Max(d => d.Y) > 2f, "the preview arcs over the ground");
        // The island's outline is drawn too.
        Assert.Contains(host_.drawCalls, c => c.kind == EnumDrawKind.DebugLine);
        Assert.Equal(start, ball.position);

        Release(target);
        Assert.DoesNotContain(host_.drawCalls, c => c.kind == EnumDrawKind.DebugDot);
        host_.Step(10);
        Assert.True(ball.position.Y > 1f, "the ball flies up first");
        Assert.True(host_.RunUntil(() => log_.messages.Contains("[Info]:target hit 2"), FrameCap), string.Join("\n", log_.messages));
        host_.Step();
        // The hit flashes the target's rim: its body draws again with its own copy of the rim material.
        Assert.Single(host_.drawCalls, c => c.source == "Body" && c.material == "Rim" && c.shader == "RimLight");
        Assert.True(host_.RunUntil(() => log_.messages.Any(m => m.StartsWith("[Info]:ball at rest at", StringComparison.Ordinal)), FrameCap),
            string.Join("\n", log_.messages));
        Assert.DoesNotContain(host_.drawCalls, c => c.material == "Rim");

        var landed = Logged("ball landed at");
        Near(target + new Vector3(0, Radius, 0), landed, 0.02f);
        Assert.Contains("[Info]:target hit 2", log_.messages);
        Assert.DoesNotContain("[Info]:ball lost", log_.messages);
        // It rolled on a little along the throw and stayed on the island.
        var rest = Logged("ball at rest at");
        Assert.InRange(rest.Z, -9f, landed.Z - 0.01f);
        Assert.Equal(Radius, rest.Y, 3);
        host_.Step();
        Assert.Contains("Targets hit 1/3", Texts());

        // Ready again at the start for the next throw.
        Assert.True(host_.RunUntil(() => ball.position == start, 120));
        log_.AssertClean();
    }

    [Fact]
    public void BallThatComesDownOffTheIslandIsLostAndEscapeReturnsToTheTitle()
    {
        Open();
        var ball = SceneObject.FindInScenes("Ball")!.transform;
        var start = ball.position;
        // Within the island's bounds, but in the water beside its stem.
        var water = new Vector3(5, 0, -2);
        DragTo(water);
        Release(water);
        Assert.True(host_.RunUntil(() => log_.messages.Contains("[Info]:ball lost"), FrameCap), string.Join("\n", log_.messages));
        Near(water + new Vector3(0, Radius, 0), Logged("ball landed at"), 0.02f);
        host_.Step(30);
        Assert.Contains("The ball is lost", Texts());
        Assert.True(ball.position.Y < Radius, "the lost ball sinks");
        Assert.DoesNotContain(log_.messages, m => m.StartsWith("[Info]:target hit", StringComparison.Ordinal));
        Assert.True(host_.RunUntil(() => ball.position == start, 240));
        host_.Step();
        Assert.DoesNotContain("The ball is lost", Texts());

        KeyInput.InjectTap(EnumKey.ESCAPE);
        host_.Step(2);
        Assert.Contains("[Info]:title screen back", log_.messages);
        Assert.Null(SceneObject.FindInScenes("Ball"));
        Assert.Contains("OSTRUM", Texts());
        Assert.Contains("Play", Texts());
        log_.AssertClean();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheCreaturesTreeWalksItRoundTheRockToATargetWhereItHops(bool bundles)
    {
        Open(bundles);
        var creature = SceneObject.FindInScenes("Creature")!;
        var tree = creature.GetComponent<BehaviorTree>()!;
        var animator = creature.GetComponent<ClipAnimator>()!;
        var done = 0;
        var hopped = false;
        tree.onBehaviorEnd += t => done += t.status == EnumTaskStatus.SUCCESS ? 1 : 0;
        var target = SceneObject.FindInScenes("Target")!.transform.position;
        var rock = SceneObject.FindInScenes("Den/Rock")!.transform.position;
        Assert.True(host_.RunUntil(() =>
        {
            var p = creature.transform.position;
            Assert.False(MathF.Abs(p.X - rock.X) < 1.2f && MathF.Abs(p.Z - rock.Z) < 0.4f, $"walked through the rock at {p}");
            hopped |= animator.GetCurrentStateInfo(0).IsName("Hop");
            return done > 0;
        }, FrameCap), string.Join("\n", log_.messages.TakeLast(20)));

        // The whole behaviour ran: picked the target in Lua, walked there, hopped, waited and rested.
        Assert.Contains("[Info]:creature arrived", log_.messages);
        Assert.True(hopped);
        var at = creature.transform.position;
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(target.X, target.Z)) <= 1.31f, $"ended at {at}, the target is at {target}");
        Assert.Same(SceneObject.FindInScenes("Target"), tree.Variable<SharedSceneObject>("Target").Value);
        // It begins again by itself; leaving the play screen takes it away.
        host_.Step(2);
        Assert.True(tree.isRunning);
        KeyInput.InjectTap(EnumKey.ESCAPE);
        host_.Step(2);
        Assert.Null(SceneObject.FindInScenes("Creature"));
        log_.AssertClean();
    }
}
