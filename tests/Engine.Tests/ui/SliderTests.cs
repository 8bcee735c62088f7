/*
 * Checks how a slider turns an assigned value into a stored one, into anchors for its fill and
 * handle, and into change events. Build wires up the hierarchy, and most tests read the result
 * straight after the assignment, without stepping a frame. Only the drawing test steps, because it
 * compares recorded draw calls and needs a changed range to reach the fill.
 */
using System.Numerics;
using engine;
using Xunit;

namespace tests;

public class SliderTests
{
    /// <summary>
    /// Fill and handle are both children of the stretched fill area, so their anchors are fractions
    /// of the slider's full 400x20 box. Only the fill gets an image, which is why the drawing test
    /// can expect a single draw call.
    /// </summary>
    private static (Slider slider, RectTransform fill, RectTransform handle) Build()
    {
        var canvas = UiScene.AddCanvas("Canvas", new Vector2(800, 600));
        var root = UiScene.Box(canvas.sceneObject, "Slider", 100, 100, 400, 20);
        var area = new SceneObject("Fill Area", rect: true);
        area.transform.SetParent(root.transform);
        area.rectTransform!.Fill();
        var fill = new SceneObject("Fill", rect: true);
        fill.transform.SetParent(area.transform);
        fill.rectTransform!.Fill();
        UiScene.AddImage(fill, ColorF.green);
        var handle = new SceneObject("Handle", rect: true);
        handle.transform.SetParent(area.transform);
        var slider = root.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        return (slider, fill.rectTransform, handle.rectTransform!);
    }

    /// <summary>
    /// The cases cover both ends of the range, a NaN that must land on 0 instead of being stored,
    /// rounding to whole numbers (3.6 gives 4, while 12 is held at 10), and a zero inside a range
    /// with a negative minimum.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 0.4f, 0.4f)]
    [InlineData(0f, 1f, false, 1.5f, 1f)]
    [InlineData(0f, 1f, false, -0.5f, 0f)]
    [InlineData(0f, 1f, false, float.NaN, 0f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(0f, 10f, true, 12f, 10f)]
    [InlineData(-5f, 5f, false, 0f, 0f)]
    public void ValueIsClampedAndRounded(float min, float max, bool whole, float set, float expected)
    {
        using var ui = new UiScene();
        var (slider, _, _) = Build();
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = whole;
        // The value comes after the range and the rounding flag: under the starting range, which
        // ends at 1, a 3.6 would already have been cut to 1.
        slider.value = set;
        Assert.Equal(expected, slider.value);
    }

    /// <summary>
    /// The fill grows from the end where the direction starts, and the handle sits on its moving
    /// edge. Right to left at 0.25, the fill spans 0.75 to 1 and the handle stands at 1 - 0.25 =
    /// 0.75. Across the direction the fill keeps the whole 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(EnumSliderDirection.LeftToRight, 0.25f, 0f, 0f, 0.25f, 1f, 0.25f)]
    [InlineData(EnumSliderDirection.RightToLeft, 0.25f, 0.75f, 0f, 1f, 1f, 0.75f)]
    [InlineData(EnumSliderDirection.BottomToTop, 0.25f, 0f, 0f, 1f, 0.25f, 0.25f)]
    public void FillAndHandleFollowTheValue(EnumSliderDirection dir, float value, float minX, float minY, float maxX, float maxY, float handleAt)
    {
        using var ui = new UiScene();
        var (slider, fill, handle) = Build();
        slider.direction = dir;
        slider.value = value;
        Assert.Equal(new Vector2(minX, minY), fill.anchorMin);
        Assert.Equal(new Vector2(maxX, maxY), fill.anchorMax);
        var axis = dir == EnumSliderDirection.BottomToTop ? handle.anchorMin.Y : handle.anchorMin.X;
        Assert.Equal(handleAt, axis);
    }

    [Fact]
    public void FillIsDrawnAtTheValueWidth()
    {
        using var ui = new UiScene(800, 600);
        var (slider, _, _) = Build();
        slider.value = 0.4f;
        ui.Step();
        var call = Assert.Single(ui.recorder.calls);
        // The width is 0.4 of 400; the slider's top edge at canvas Y 120 becomes screen Y 600 -
        // 120 = 480.
        Assert.Equal(new RectF(100, 600 - 120, 160, 20), call.rect);
        // A range edited directly is picked up within the frame.
        slider.maxValue = 2f;
        // The value stays 0.4 but is now a fifth of the range, so the fill shrinks to 0.2 * 400 =
        // 80.
        ui.Step();
        Assert.Equal(80f, ui.recorder.calls[0].rect.width, 3);
        ui.log.AssertClean();
    }

    [Fact]
    public void ChangeEventFiresOncePerRealChange()
    {
        using var ui = new UiScene();
        var (slider, _, _) = Build();
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        slider.value = 0.5f;
        slider.value = 0.5f;
        slider.value = 3f;
        slider.value = 2f; // clamps to the same 1
        slider.SetValueWithoutNotify(0.1f);
        // The repeated 0.5, the 2 that clamps to the value already held, and the silent set add
        // nothing. Listeners receive the clamped 1, not the assigned 3.
        Assert.Equal([0.5f, 1f], seen);
        Assert.Equal(0.1f, slider.value);
    }

    [Fact]
    public void NormalizedValueMapsTheRange()
    {
        using var ui = new UiScene();
        var (slider, _, _) = Build();
        slider.minValue = 10;
        slider.maxValue = 20;
        slider.normalizedValue = 0.3f;
        // 10 + 0.3 * (20 - 10) = 13, and reading back gives (13 - 10) / 10 = 0.3.
        Assert.Equal(13f, slider.value, 4);
        Assert.Equal(0.3f, slider.normalizedValue, 4);
    }
}
