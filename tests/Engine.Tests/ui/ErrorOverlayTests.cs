using System.Numerics;
using engine;
using Xunit;

namespace tests;

public class ErrorOverlayTests
{
    [Fact]
    public void OverlayDrawsOverEveryCanvasInScreenPixelsAndHides()
    {
        using var ui = new UiScene(1280, 720);
        var game = UiScene.AddCanvas("Game", new Vector2(640, 360), sortOrder: 1000);
        UiScene.AddImage(UiScene.Box(game.sceneObject, "Panel", 0, 0, 640, 360), ColorF.blue);
        var longLine = "\t" + new string('x', 250);
        var overlay = ErrorOverlay.Show("Lua error", "Main.lua, line 3\n" + longLine);
        ui.Step();

        var calls = ui.recorder.calls;
        // Drawn last: backdrop over the whole screen, then the title and the details beneath it.
        Assert.Equal(new RectF(0, 0, 1280, 720), calls[^3].rect);
        Assert.Equal(ErrorOverlay.backdropColor, calls[^3].color);
        Assert.Equal(("Lua error", ErrorOverlay.FontSize, (string?)null), (calls[^2].text, calls[^2].fontSize, calls[^2].font));
        Assert.Equal(new RectF(24, 24, 1232, 30), calls[^2].rect);
        // Tabs become spaces and long lines break, since the built-in font neither shows tabs nor wraps.
        var lines = calls[^1].text!.Split('\n');
        Assert.Equal("Main.lua, line 3", lines[0]);
        Assert.All(lines, l => Assert.True(l.Length <= 112, l));
        Assert.Equal("    " + new string('x', 250), string.Concat(lines[1..].Select((l, i) => i == 0 ? l : l[2..])));

        // One overlay per runtime: showing again reuses it; hidden, it draws nothing.
        Assert.Same(overlay, ErrorOverlay.Show("Lua error", "again"));
        ErrorOverlay.Hide();
        ui.Step();
        Assert.DoesNotContain(ui.recorder.calls, c => c.text == "Lua error");
        Assert.False(overlay.isShown);
    }
}
