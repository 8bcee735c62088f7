/*
 * Checks FresnelAnim through the material list of the renderer it flashes: the body stays at index
 * 0 and a coloured copy of the rim material joins it while a flash runs. Flashing builds a
 * configured character, the test starts an effect, and Step moves the manual clock before the list
 * is read again. Dispose ends the runtime and the log capture after each test. The last test adds
 * Frozen to the same renderer, so two overlays must each remove their own copy.
 */
using engine;
using ostrum;
using testkit;
using Xunit;

namespace tests;

/// <summary>The rim flash: its colour, its cooldown, and the copy of the rim material it adds and takes away.</summary>
public class FresnelAnimTests : IDisposable
{
    private readonly EngineRuntime runtime_ = new(new ManualClock());
    private readonly LogCapture log_ = new();

    public void Dispose()
    {
        runtime_.Dispose();
        log_.Dispose();
    }

    private static readonly ColorF[] palette = [ColorF.red, ColorF.green, ColorF.blue];

    /// <summary>
    /// The fields are set on the template, and Live then instantiates it and destroys the template.
    /// The returned renderer belongs to the copy, so the entry in objects has to come out of
    /// instantiation pointing at the copied Body.
    /// </summary>
    private static (SceneObject hero, FresnelAnim fx, MeshRenderer r) Flashing()
    {
        var template = MaterialFxScene.Character();
        var fx = template.AddComponent<FresnelAnim>();
        fx.objects = [template.transform.Find("Body")!.sceneObject];
        fx.material = MaterialFxScene.rim;
        fx.colors = palette.ToList();
        fx.startAlpha = 1;
        fx.endAlpha = 0;
        var hero = MaterialFxScene.Live(template);
        return (hero, hero.GetComponent<FresnelAnim>()!, MaterialFxScene.Renderer(hero));
    }

    // A frame of 1/32 s: times add up exactly.
    private void Step(int frames) => runtime_.Step(frames, 0.03125);

    /// <summary>
    /// The palette has three entries, so 7 and -1 are out of range and the rim's own colour is
    /// expected. Its alpha of 0.5 is still replaced by startAlpha, 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 1f, 0f)]
    [InlineData(2, 0f, 0f, 1f)]
    [InlineData(7, 0.2f, 0.4f, 0.6f)]
    [InlineData(-1, 0.2f, 0.4f, 0.6f)]
    public void AFlashIsTheChosenColourOrTheMaterialsOwnFadingOverItsDuration(int index, float r, float g, float b)
    {
        var (_, fx, renderer) = Flashing();
        fx.StartAnim(0, index);

        var copy = Assert.IsType<Material>(renderer.materials[1]);
        Assert.NotSame(MaterialFxScene.rim, copy);
        Assert.Equal(new ColorF(r, g, b, 1), copy.GetColor("_MainColor"));
        Step(4);
        // 0.125 s of the default 0.2 s: five eighths of the way from start to end.
        Assert.Equal(0.375f, copy.GetColor("_MainColor").a, 4);
        // Seven frames make 0.21875 s, the first frame end past 0.2 s; six would make 0.1875 s.
        Step(3);
        Assert.Equal(new[] { MaterialFxScene.body }, renderer.materials);
        Assert.True(copy.isDestroyed);
        Assert.False(fx.isRunning);
        // The shared material keeps its own colour throughout.
        Assert.Equal(new ColorF(0.2f, 0.4f, 0.6f, 0.5f), MaterialFxScene.rim.GetColor("_MainColor"));
        Assert.Contains("==============tmp: color = ", string.Join("\n", log_.messages));
    }

    [Fact]
    public void ASecondHitDuringAFlashNeitherRestartsItNorAddsAnotherCopy()
    {
        var (_, fx, renderer) = Flashing();
        fx.StartAnim(0.25f, 0);
        Step(6);
        fx.StartAnim(0.25f, 1);
        Assert.Equal(2, renderer.materials.Length);
        Step(2);
        // 0.25 s after the first hit the flash is over, though the second came only 0.0625 s before.
        Assert.Single(renderer.materials);

        fx.StartAnim(0.25f, 1);
        Assert.Equal(ColorF.green with { a = 1 }, renderer.materials[1]!.GetColor("_MainColor"));
        Step(8);
        Assert.Single(renderer.materials);
    }

    [Fact]
    public void ShowHoldsTheRimUntilHide()
    {
        var (_, fx, renderer) = Flashing();
        fx.Show(2);
        // 40 frames are 1.25 s, far beyond the default flash time, and the alpha is still the
        // starting 1.
        Step(40);
        Assert.Equal(ColorF.blue with { a = 1 }, renderer.materials[1]!.GetColor("_MainColor"));
        fx.Hide();
        Assert.Single(renderer.materials);
        fx.Hide();
        Assert.Single(renderer.materials);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFlashOnAFrozenCharacterLeavesTheIceOnWhicheverCameFirst(bool freezeFirst)
    {
        var (hero, fx, renderer) = Flashing();
        var frozen = hero.AddComponent<Frozen>();
        frozen.frozenMaterial = MaterialFxScene.ice;
        frozen.frozenAnimator = hero.GetComponent<ClipAnimator>();
        if (freezeFirst) frozen.StartFrozen(1);
        fx.StartAnim(0.2f, 0);
        if (!freezeFirst) frozen.StartFrozen(1);
        // The order of the two overlays depends on which effect came first, so they are looked up
        // by name.
        var flash = renderer.materials.Single(m => m!.name == "Rim");
        var ice = renderer.materials.Single(m => m!.name == "Ice");

        // 0.3125 s is past the 0.2 s flash but inside the 1 s freeze.
        Step(10);
        Assert.True(frozen.isFrozen);
        Assert.Equal(new[] { MaterialFxScene.body, ice }, renderer.materials);
        Assert.True(flash!.isDestroyed);
        Assert.False(ice!.isDestroyed);

        Step(60);
        Assert.Equal(Frozen.NORMAL, frozen.state);
        Assert.Equal(new[] { MaterialFxScene.body }, renderer.materials);
        Assert.True(ice.isDestroyed);
    }
}
