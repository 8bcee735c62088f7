using System.Globalization;
using engine;

namespace ostrum;

/// <summary>
/// Measures phases in milliseconds of wall-clock time and logs them. No lock: each thread that
/// measures makes a watch of its own.
/// </summary>
public class StopWatch
{
    private static StopWatch? instance_;

    // UTC rather than local time, so a daylight-saving change during a measurement adds no hour.
    private DateTime start_time_;
    private DateTime stop_time_;
    private DateTime last_stamp_time_;
    private bool is_stopped_;

    /// <summary>A new watch measures from its creation until it is started.</summary>
    public StopWatch()
    {
        var now = Now();
        start_time_ = now;
        stop_time_ = now;
        last_stamp_time_ = now;
    }

    public static StopWatch global => instance_ ??= new StopWatch();

    public void Start()
    {
        is_stopped_ = false;
        start_time_ = Now();
        last_stamp_time_ = start_time_;
    }

    public void Stop()
    {
        is_stopped_ = true;
        stop_time_ = Now();
    }

    public double TotalMs() => (End(Now()) - start_time_).TotalMilliseconds;

    public double PassedMs() => TotalMs();

    public double StampMs() => (End(Now()) - last_stamp_time_).TotalMilliseconds;

    /// <summary>Logs the time since the last stamp and since the start, then starts a new stamp unless stopped.</summary>
    public void Stamp(string msg)
    {
        var now = Now();
        var end = End(now);
        LogSystem.Info("{0} Stamp: {1:f0}ms Total: {2:f0}ms", msg, (end - last_stamp_time_).TotalMilliseconds, (end - start_time_).TotalMilliseconds);
        if (!is_stopped_) last_stamp_time_ = now;
    }

    public void Print(string msg) =>
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "{0} Total: {1:f0}ms", msg, TotalMs()));

    private DateTime End(DateTime now) => is_stopped_ ? stop_time_ : now;

    private static DateTime Now() => TimeUtil.clock.utcNow;
}
