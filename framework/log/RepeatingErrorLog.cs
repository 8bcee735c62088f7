using System.Globalization;
using engine;

namespace ostrum;

/// <summary>
/// Logs an error that comes back frame after frame once, and the number of frames it repeated in
/// when that run ends (a frame without it, another error, or <see cref="Settle"/> at the end),
/// instead of writing it again every frame.
/// </summary>
public sealed class RepeatingErrorLog
{
    public const string RepeatedFormat = "the error above repeated in {0} more {1}";

    private string? last_;
    private int repeats_;

    /// <summary>The error of the run under way, or null.</summary>
    public string? current => last_;

    /// <summary>How many frames have repeated it since it was logged.</summary>
    public int repeats => repeats_;

    /// <summary>Takes one frame's error: true when it is new and has been logged, false when it repeats the last one.</summary>
    public bool Report(string message)
    {
        if (message == last_)
        {
            repeats_++;
            return false;
        }
        Settle();
        last_ = message;
        EngineLog.Error(message);
        return true;
    }

    /// <summary>A frame without the error: a run of repeats ends with the count.</summary>
    public void Settle()
    {
        if (last_ is null) return;
        if (repeats_ > 0) EngineLog.Error(string.Format(CultureInfo.InvariantCulture, RepeatedFormat, repeats_, repeats_ == 1 ? "frame" : "frames"));
        last_ = null;
        repeats_ = 0;
    }
}
