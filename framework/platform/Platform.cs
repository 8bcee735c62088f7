using engine;

namespace ostrum;

/// <summary>
/// The one way to what the device offers outside the engine: a short native message, vibration
/// with a rate limit, the store page for rating, and local notifications. <see cref="instance"/>
/// is the implementation of the platform the game is built for. Main thread only.
/// </summary>
public class Platform
{
    private static Platform? instance_;

    protected bool is_enable_vibrate_ = true;
    // Game time of the last vibration that was let through.
    protected float last_vibrate_time_ = -1f;
    protected int vibrate_ms_ = 35;
    protected int vibrate_amplitude_ = 5;
    protected float vibrate_min_interval_ = 0.1f;
    protected readonly string next_local_notify_id_key_ = "next_local_notify_id";

    /// <summary>The first access creates the platform's implementation and initialises it.</summary>
    public static Platform instance
    {
        get
        {
            if (instance_ is null)
            {
                instance_ = AppPlatform.current switch
                {
                    EnumAppPlatform.ANDROID => new AndroidPlatform(),
                    EnumAppPlatform.IOS => new IOSPlatform(),
                    _ => new DesktopPlatform(),
                };
                instance_.Init();
            }
            return instance_;
        }
    }

    public bool enableVibrate
    {
        get => is_enable_vibrate_;
        set => is_enable_vibrate_ = value;
    }

    /// <summary>Vibration length in milliseconds; 0 or less stores the default 35.</summary>
    public int VibrateMs
    {
        get => vibrate_ms_;
        set => vibrate_ms_ = value <= 0 ? 35 : value;
    }

    /// <summary>Vibration strength, 1 to 255.</summary>
    public int VibrateAmplitude
    {
        get => vibrate_amplitude_;
        set => vibrate_amplitude_ = Math.Clamp(value, 1, 255);
    }

    /// <summary>Least game time in seconds between two vibrations.</summary>
    public float VibrateMinTime
    {
        get => vibrate_min_interval_;
        set => vibrate_min_interval_ = value;
    }

    public virtual void Init() { }

    public virtual void PopMsg(string msg) { }

    public virtual void Vibrate() { }

    public virtual void Rate() { }

    public virtual int LocalNotify(long delay_sec, string title, string message)
    {
        EngineLog.Log("notify " + title + " " + message + " after " + delay_sec);
        return 0;
    }

    public virtual int LocalNotifyWithAppIcon(long delay_sec, string title, string message)
    {
        EngineLog.Log("notify with icon " + title + " " + message + " after " + delay_sec);
        return 0;
    }

    public virtual void CancelLocalNotify(int id) { }

    public virtual void ClearLocalNotify() { }

    /// <summary>
    /// The enable check and the rate limit every implementation applies: true lets this vibration
    /// through and remembers its time; a request inside the minimum interval is dropped, not delayed.
    /// </summary>
    protected bool PassVibrate()
    {
        if (!is_enable_vibrate_) return false;
        var now = (float)GameTime.time;
        if (now < last_vibrate_time_ + vibrate_min_interval_) return false;
        last_vibrate_time_ = now;
        return true;
    }

    /// <summary>
    /// The next local notification id: 1 first, then counting up across runs. The store is saved
    /// at once, so an id is never handed out twice even when the game does not end cleanly.
    /// </summary>
    protected internal int NewID()
    {
        var store = PreferencesStore.instance;
        var id = store.GetInt(next_local_notify_id_key_, 0);
        if (id < 2) id = 1;
        store.SetInt(next_local_notify_id_key_, id + 1);
        store.Save();
        return id;
    }

    /// <summary>Forgets the instance, so the next access creates it again (tests).</summary>
    internal static void ResetForTests() => instance_ = null;
}
