/*
 * Runs property curves through a ClipAnimator and checks the values they leave on transforms,
 * canvas groups, images and text. Several tests share the PanelClip JSON, whose curve paths
 * address the children that Panel builds. Poses are reached either by stepping the runtime, which
 * also fires events, or by setting the playhead and calling Sample, which does not. The last tests
 * stay with the file format: the message for each kind of bad clip file, and decoding through the
 * asset kinds.
 */
using System.Numerics;
using engine;
using Xunit;

namespace tests;

/// <summary>Clips that move, turn, scale, fade and colour objects and UI rectangles, read from clip files.</summary>
public sealed class PropertyClipTests : IDisposable
{
    private readonly AnimLogTap log_ = new();
    private readonly EngineRuntime runtime_ = new(new ManualClock());

    public void Dispose()
    {
        runtime_.Dispose();
        log_.Dispose();
    }

    private sealed class Receiver : Component
    {
        public readonly List<string> calls = new();
        public void AnimEvent(string name) => calls.Add(name);
    }

    // A panel that grows from half size and fades in over a second, its child image turning red, its
    // badge sliding in from the left and turning a quarter about z.
    private const string PanelClip = """
        {
          "wrapMode": "HOLD_LAST",
          "curves": [
            { "property": "SCALE", "keys": [[0, 0.5, 0.5, 1], [1, 1, 1, 1]] },
            { "property": "ALPHA", "keys": [[0, 0], [0.5, 1]] },
            { "path": "Image", "property": "COLOR", "interpolation": "STEP", "keys": [[0, 1, 1, 1, 1], [0.5, 1, 0, 0, 1]] },
            { "path": "Badge", "property": "POSITION", "keys": [[0, -100, 20, 0], [1, 0, 20, 0]] },
            { "path": "Badge", "property": "ROTATION", "keys": [[0, 0, 0, 0], [1, 0, 0, 90]] }
          ],
          "events": [ { "time": 0.5, "functionName": "AnimEvent", "stringParameter": "Half" } ]
        }
        """;

    private static (ClipAnimator anim, Receiver receiver, SceneObject root) Panel()
    {
        var root = new SceneObject("Panel", rect: true);
        var group = root.AddComponent<CanvasGroup>();
        // None of the alpha values checked later is 0.3, so a match shows that the curve wrote it.
        group.alpha = 0.3f;
        // The names Image and Badge must match the paths in PanelClip, or those curves find no
        // target.
        var image = new SceneObject("Image", rect: true);
        image.transform.SetParent(root.transform);
        image.AddComponent<Image>();
        var badge = new SceneObject("Badge", rect: true);
        badge.transform.SetParent(root.transform);
        var anim = root.AddComponent<ClipAnimator>();
        return (anim, root.AddComponent<Receiver>(), root);
    }

    [Fact]
    public void AClipFilePosesEveryPropertyAsThePlayheadMoves()
    {
        var clip = AnimClipFile.FromJson(PanelClip, "Open.anim.json", "Open");
        // The JSON states no length; 1 is the time of its latest keys.
        Assert.Equal(("Open", 1f, EnumAnimWrap.HOLD_LAST, 5), (clip.name, clip.length, clip.wrapMode, clip.curves.Count));
        var (anim, receiver, root) = Panel();
        var badge = root.Find("Badge")!.rectTransform!;
        var image = root.Find("Image")!.GetComponent<Image>()!;

        anim.Play(clip);
        // At 0.25 s the scale is 0.5 + 0.25 × 0.5 = 0.625, alpha is halfway to its key at 0.5, and
        // the badge is at -100 + 25 = -75. The STEP colour stays white until its next key, and the
        // event at 0.5 has not been reached.
        runtime_.Step(frames: 25, delta: 0.01);

        Assert.Equal(0.625f, root.transform.localScale.X, 3);
        Assert.Equal(0.5f, root.GetComponent<CanvasGroup>()!.alpha, 3);
        Assert.Equal(ColorF.white, image.color);
        Assert.Equal(new Vector2(-75, 20), badge.anchoredPosition);
        // On a UI rectangle the POSITION curve drives the anchored position, and the local
        // position stays at zero.
        Assert.Equal(Vector3.Zero, badge.localPosition);
        Assert.Empty(receiver.calls);

        // This brings the time to 1.25, past the end, where HOLD_LAST keeps the final pose. Alpha,
        // whose last key is at 0.5, keeps that key's value.
        runtime_.Step(frames: 100, delta: 0.01);
        Assert.Equal(Vector3.One, root.transform.localScale);
        Assert.Equal(1f, root.GetComponent<CanvasGroup>()!.alpha);
        Assert.Equal(new ColorF(1, 0, 0, 1), image.color);
        Assert.Equal(new Vector2(0, 20), badge.anchoredPosition);
        // Turning the x axis shows the rotation without comparing quaternions, where q and -q mean
        // the same turn. A quarter about z takes (1, 0, 0) to (0, 1, 0).
        var turned = Vector3.Transform(Vector3.UnitX, badge.localRotation);
        Assert.Equal(0f, turned.X, 4);
        Assert.Equal(1f, turned.Y, 4);
        Assert.Equal(new[] { "Half" }, receiver.calls);
        log_.AssertClean();
    }

    [Fact]
    public void AlphaFadesALoneGraphicAndAMissingTargetIsSaidOnce()
    {
        var clip = new AnimClip("fade", 1f);
        // The label has no CanvasGroup, so the fade goes to the alpha of the graphic's own colour.
        // After 0.4 s it is 1 - 0.4 = 0.6, with red, green and blue untouched.
        clip.AddCurve(new AnimCurve("", EnumAnimProperty.ALPHA, EnumCurveInterpolation.LINEAR, [0, 1], [1, 0]));
        clip.AddCurve(new AnimCurve("Gone", EnumAnimProperty.SCALE, EnumCurveInterpolation.LINEAR, [0], [2, 2, 2]));
        var label = new SceneObject("Label", rect: true).AddComponent<Text>();
        label.color = new ColorF(0.2f, 0.4f, 0.6f, 1);
        var anim = label.sceneObject.AddComponent<ClipAnimator>();

        anim.Play(clip);
        runtime_.Step(frames: 4, delta: 0.1);

        Assert.Equal(new ColorF(0.2f, 0.4f, 0.6f, 0.6f), label.color with { a = MathF.Round(label.color.a, 4) });
        // The clip was posed over four frames, yet the missing object is logged once, and the
        // other curve still works.
        Assert.Equal(new[] { (EnumLogLevel.ERROR, "clip 'fade' on 'Label': no object 'Gone' for its SCALE curve") }, log_.entries);
    }

    [Fact]
    public void JumpingToTheEndAndSamplingShowsTheEndPoseAtOnceWithoutItsEvents()
    {
        var clip = AnimClipFile.FromJson(PanelClip, "Open.anim.json", "Open");
        // This event sits exactly where the playhead will be put, the likeliest place for a jump
        // to fire one by mistake.
        clip.AddEvent(new AnimClipEvent(1f, "AnimEvent", "End"));
        var (anim, receiver, root) = Panel();

        anim.Play(clip);
        // Sample poses the object at the current playhead without a frame step, so the keys at
        // time 0 show at once.
        anim.Sample();
        Assert.Equal(0.5f, root.transform.localScale.X);
        Assert.Equal(0f, root.GetComponent<CanvasGroup>()!.alpha);

        anim.normalizedTime = 1;
        anim.Sample();
        Assert.Equal(Vector3.One, root.transform.localScale);
        Assert.Equal(1f, anim.normalizedTime);
        // Later frames fire nothing either: the jump counts as having passed both the event at 0.5
        // and the one at 1.
        runtime_.Step(frames: 10, delta: 0.1);

        Assert.Empty(receiver.calls);
        Assert.Equal(Vector3.One, root.transform.localScale);
        log_.AssertClean();
    }

    /// <summary>
    /// Each row breaks one rule of the format and gives the whole message. The first key has a time
    /// and two numbers where SCALE needs three, hence "not 2"; in the third row a key at 0.5
    /// follows one at 1.
    /// </summary>
    [Theory]
    [InlineData("""{ "curves": [ { "property": "SCALE", "keys": [[0, 1, 1]] } ] }""", "Bad.anim.json: curve '' SCALE: key 0 needs a time and 3 numbers, not 2")]
    [InlineData("""{ "curves": [ { "property": "GLOW", "keys": [] } ] }""", "Bad.anim.json: property '\"GLOW\"' is not one of POSITION, ROTATION, SCALE, ALPHA, COLOR")]
    [InlineData("""{ "curves": [ { "path": "a", "property": "ALPHA", "keys": [[1, 0], [0.5, 1]] } ] }""", "Bad.anim.json: curve 'a' ALPHA: key 1 comes before key 0")]
    [InlineData("""{ "events": [ { "time": 0.1 } ] }""", "Bad.anim.json: an event has no functionName")]
    [InlineData("""{ "curves": { } }""", "Bad.anim.json: \"curves\" must be a list")]
    [InlineData("""[ ]""", "Bad.anim.json: a clip is a JSON object")]
    public void ABadClipFileIsRefusedWithItsFileAndWhatIsWrong(string json, string message)
    {
        var e = Assert.Throws<FormatException>(() => AnimClipFile.FromJson(json, "Bad.anim.json", "Bad"));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void AClipFileIsAnAssetKindNamedWithoutItsEnding()
    {
        var source = new AssetSource("ui/Open.anim.json", () => System.Text.Encoding.UTF8.GetBytes(PanelClip), _ => null);
        // The path alone selects the decoder, and the clip's name drops both the folder and the
        // full .anim.json ending.
        var clip = Assert.IsType<AnimClip>(AssetKinds.KindOf(source.path).decode(source, typeof(AnimClip)));
        Assert.Equal("Open", clip.name);
    }
}
