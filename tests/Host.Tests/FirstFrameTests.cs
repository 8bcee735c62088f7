using engine;
using gameplay;
using ostrum;
using Xunit;

namespace tests;

/// <summary>The first frame that reaches the screen already shows the loading view in its language, with its sprites.</summary>
public class FirstFrameTests : GameTest
{
    [Theory]
    [InlineData(true, SystemLanguage.ENGLISH, "OSTRUM", "First start may take a moment.\nPlease wait.", "DejaVuSans")]
    [InlineData(true, SystemLanguage.CHINESE, "奥斯特鲁姆", "首次启动可能需要一点时间。\n请稍候。", "WenQuanYiMicroHei")]
    [InlineData(false, SystemLanguage.RUSSIAN, "ОСТРУМ", null, "DejaVuSans")]
    public void TheFirstDrawnFrameShowsTheLocalizedLoadingView(bool bundles, SystemLanguage language, string title, string? tip, string font)
    {
        BuiltinResources.Load<ABSettings>("ABSettings")!.IS_USE_AB = bundles;
        SystemLanguages.overrideLanguage = language;
        StartScene();
        Assert.True(host_.RunUntil(() => host_.recorder.frameCount > 0, 600), "no frame was drawn:\n" + string.Join("\n", log_.messages));

        var calls = host_.drawCalls;
        var texts = calls.Where(c => c.kind == EnumDrawKind.Text).ToList();
        var shownTitle = Assert.Single(texts, c => c.text == title);
        Assert.Equal(font, shownTitle.font);
        if (tip is not null) Assert.Contains(texts, c => c.text == tip);
        foreach (var key in new[] { "TITLE", "LOADING_TIP", "LOADING" })
            Assert.DoesNotContain(texts, c => c.text == key);
        // The logo is its sprite from the loading atlas, never the blank rectangle an image draws without one.
        Assert.Contains(calls, c => c.kind == EnumDrawKind.Texture && c.sprite == "star");
        Assert.DoesNotContain(calls, c => c.kind == EnumDrawKind.Rect && c.color == ColorF.white);
        log_.AssertClean();
    }
}
