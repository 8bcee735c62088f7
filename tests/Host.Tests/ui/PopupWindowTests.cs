using engine;
using testkit;
using Xunit;
using Xunit.Abstractions;

namespace tests;

/// <summary>The title screen's popup dragged with the display's real mouse, in the built game's window.</summary>
public class PopupWindowTests(ITestOutputHelper output)
{

    [Fact]
    public async Task ThePopupDraggedByTheMouseSnapsToTheNearestEdge()
    {
        if (!Display.Available(output.WriteLine)) return;
        // The real pointer drags on a display of this test's own, where no other window can take the gesture.
        using var screen = new PrivateDisplay();
        using var data = new TempDir();
        var shot = Path.Combine(data.path, "popup.png");
        IntroSeen.Save(data.path);
        var shown = new TaskCompletionSource();
        // Long enough for the loading hold, the drag and the glide; the drag starts once the title is up.
        var run = HostProcess.RunAsync(new Dictionary<string, string?>(), line =>
        {
            if (line.Contains("title screen shown")) shown.TrySetResult();
        }, "--frames", "900", "--screenshot", shot, "--data-root", data.path);
        var first = await Task.WhenAny(shown.Task, run, Task.Delay(TimeSpan.FromMinutes(1)));
        Assert.True(first == shown.Task, "the title screen was not shown");

        // The popup rests at the right, centred on (1200, 360). Drag it to (300, 400) with the real pointer:
        // 300 px from the left edge is nearer than 320 px from the bottom, so it goes to the left edge.
        using (var mouse = new XPointer())
        {
            // Generous pauses: on a busy machine a frame can take longer than a human's gesture step.
            mouse.MoveTo(1200, 360);
            await Task.Delay(300);
            mouse.Press();
            await Task.Delay(300);
            for (var i = 1; i <= 20; i++)
            {
                mouse.MoveTo(1200 - 45 * i, 360 + 2 * i);
                await Task.Delay(60);
            }
            await Task.Delay(300);
            mouse.Release();
            mouse.MoveTo(640, 700);
        }

        var (code, log) = await run;
        Assert.True(code == 0, log);
        var image = Texture.Decode(File.ReadAllBytes(shot), "popup");
        // At the left edge: centred on x = 60 (half its 120 px), at the height it was dropped.
        Assert.True(IsPopup(image.GetPixel(60, 400)), $"no popup at the left edge: {image.GetPixel(60, 400)}");
        Assert.True(IsPopup(image.GetPixel(5, 400)), $"the popup does not reach the left edge: {image.GetPixel(5, 400)}");
        Assert.False(IsPopup(image.GetPixel(300, 400)), "the popup stayed where it was dropped");
        Assert.False(IsPopup(image.GetPixel(1200, 360)), "the popup is still where it started");
    }

    // The half-transparent violet popup over the green ground: the only place there where blue beats green.
    private static bool IsPopup(ColorF c) => c.b > c.g + 0.05f;
}
