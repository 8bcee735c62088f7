using System.Globalization;
using engine;

namespace ostrum;

/// <summary>The loading bar: shows an <see cref="IProgress"/> on a slider and, when present, as a percentage text.</summary>
public class ProgressSliderView : Component
{
    public Slider? slider;
    public Text? progressTxt;
    private IProgress? progress_;
    private int shown_percent_ = -1;

    public IProgress? shownProgress => progress_;

    protected override void OnCreate()
    {
        if (slider is not null) slider.value = 0f;
    }

    /// <summary>Shows <paramref name="progress"/>; its completion callback becomes this view's, replacing any other.</summary>
    public void ShowProgress(IProgress progress)
    {
        progress_ = progress;
        progress.onComplete = OnComplete;
        if (slider is not null) slider.value = progress.value;
    }

    protected override void OnUpdate()
    {
        if (progress_ is null || progress_.isDone) return;
        var v = progress_.value;
        if (slider is not null) slider.value = v;
        if (progressTxt is not null)
        {
            // Format only when the whole percentage changes, so a steady bar allocates nothing.
            var percent = (int)MathF.Round(v * 100f, MidpointRounding.AwayFromZero);
            if (percent != shown_percent_)
            {
                shown_percent_ = percent;
                progressTxt.text = v.ToString("P0", CultureInfo.InvariantCulture);
            }
        }
        if (progress_.isDone) progress_ = null;
    }

    public void OnComplete()
    {
        if (slider is not null) slider.value = 1f;
        progress_ = null;
    }
}
