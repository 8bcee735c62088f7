namespace testkit;

/// <summary>
/// Whether window tests can run here. Without a display they note why and pass, unless
/// OSTRUM_REQUIRE_DISPLAY=1 (as CI sets it, under xvfb-run) makes a missing display a failure.
/// </summary>
public static class Display
{
    public static bool Available(Action<string> note)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        Xunit.Assert.False(Environment.GetEnvironmentVariable("OSTRUM_REQUIRE_DISPLAY") == "1",
            "DISPLAY is not set but OSTRUM_REQUIRE_DISPLAY=1: run the tests under xvfb-run -a");
        note("skipped: no DISPLAY (run under xvfb-run -a to include the window tests)");
        return false;
    }
}
