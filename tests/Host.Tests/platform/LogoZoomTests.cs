using System.Numerics;
using engine;
using gameplay;
using Xunit;

namespace tests;

/// <summary>The publisher's logo splash: the logo's size for the screen, the dark variant, and the main scene after 3 s.</summary>
public class LogoZoomTests : PlatformGameTest
{
    private readonly Func<string, string?> saved_finder_ = SceneLoader.findSceneFile;

    public override void Dispose()
    {
        SceneLoader.findSceneFile = saved_finder_;
        base.Dispose();
    }

    private LogoZoom Splash(bool dark, Sprite? darkSprite = null)
    {
        var logo = new SceneObject(LogoZoom.LogoPath, rect: true);
        logo.AddComponent<Image>();
        var bg = new SceneObject(LogoZoom.BackgroundPath, rect: true);
        bg.AddComponent<Image>().color = ColorF.white;
        var o = new SceneObject("Splash");
        o.SetActive(false);
        var zoom = o.AddComponent<LogoZoom>();
        zoom.isDark = dark;
        zoom.darkSp = darkSprite;
        o.SetActive(true);
        return zoom;
    }

    [Theory]
    // Landscape: the screen's height stands for the width; a fifth of it high.
    [InlineData(1280, 720, 144 * 1.4238f, 144)]
    // Portrait: a third of the width wide (whole pixels), its height from the logo's aspect.
    [InlineData(720, 1280, 240, 240 / 1.4238f)]
    [InlineData(1000, 1000, 333, 333 / 1.4238f)]
    public void TheLogoIsSizedForTheScreen(int width, int height, float w, float h)
    {
        Screen.SetSize(width, height);
        try
        {
            var zoom = Splash(dark: false);
            var size = SceneObject.FindInScenes(LogoZoom.LogoPath)!.rectTransform!.sizeDelta;
            Assert.Equal(w, size.X, 3);
            Assert.Equal(h, size.Y, 3);
            Assert.Equal(ColorF.white, SceneObject.FindInScenes(LogoZoom.BackgroundPath)!.GetComponent<Image>()!.color);
            Assert.Equal(new Vector2(w, h), zoom.LogoSize());
        }
        finally
        {
            Screen.SetSize(1280, 720);
        }
    }

    [Fact]
    public void TheDarkVariantDarkensTheBackgroundAndTheMainSceneFollowsAfterThreeSeconds()
    {
        data_.Write("scenes/MainScene.scene.json", """{ "name": "MainScene", "objects": [ { "name": "Game" } ] }""");
        SceneLoader.findSceneFile = name => name == "MainScene" ? Path.Combine(data_.path, "scenes", "MainScene.scene.json") : null;
        var sprite = Sprite.FromTexture(Texture.Decode(testkit.TestPng.Encode(2, 2, (_, _) => (0, 0, 0, 255)), "dark"));
        Splash(dark: true, sprite);
        Assert.Same(sprite, SceneObject.FindInScenes(LogoZoom.LogoPath)!.GetComponent<Image>()!.sprite);
        Assert.Equal(new ColorF(18 / 255f, 18 / 255f, 18 / 255f), SceneObject.FindInScenes(LogoZoom.BackgroundPath)!.GetComponent<Image>()!.color);

        host_.Step(60 * 3 - 2);
        Assert.Null(SceneObject.FindInScenes("Game"));
        Assert.True(host_.RunUntil(() => SceneObject.FindInScenes("Game") is not null, 60));
        // The splash is gone with the scene it was in.
        Assert.Null(SceneObject.FindInScenes(LogoZoom.LogoPath));
        Assert.Equal("MainScene", SceneLoader.activeScene.name);
    }
}
