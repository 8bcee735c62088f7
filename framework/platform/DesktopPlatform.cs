using engine;

namespace ostrum;

/// <summary>
/// The desktop platform: a message is a short toast on screen, a vibration that passes the checks
/// is counted (a desktop cannot shake), rating opens the web store page in the browser, and local
/// notifications are logged as on every platform.
/// </summary>
public class DesktopPlatform : Platform
{
    /// <summary>Vibrations that passed the enable check and the rate limit.</summary>
    public int vibrationCount { get; private set; }

    /// <summary>Length and strength of the last vibration that passed.</summary>
    public (int ms, int amplitude) lastVibration { get; private set; }

    /// <summary>Game time of the last vibration that passed; -1 before the first.</summary>
    public float lastVibrateTime => last_vibrate_time_;

    public override void PopMsg(string msg)
    {
        EngineLog.Log("show PopMsg " + msg);
        DesktopToast.Show(msg);
    }

    public override void Vibrate()
    {
        if (!PassVibrate()) return;
        vibrationCount++;
        lastVibration = (vibrate_ms_, vibrate_amplitude_);
    }

    public override void Rate() => AppLinks.Open(StoreSettings.Instance.androidWebStoreLink);
}
