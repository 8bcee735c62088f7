using engine;

namespace ostrum;

/// <summary>The Android platform: messages and vibration through the game's Java class LocalNotifier.</summary>
public class AndroidPlatform : Platform
{
    public const string MSG_HELPER_CLASS_NAME = "com.ostrum.game.LocalNotifier";

    private JavaObject? helper_;

    /// <summary>The Java LocalNotifier object; null until <see cref="Init"/>.</summary>
    public JavaObject? helper => helper_;

    public override void Init()
    {
        if (helper_ is not null) return;
        var activity = JavaBridge.currentActivity;
        helper_ = JavaBridge.instance.NewObject(MSG_HELPER_CLASS_NAME, activity);
    }

    public override void PopMsg(string msg)
    {
        EngineLog.Log("show PopMsg " + msg);
        JavaBridge.instance.Call(helper_!, "PopMsg", msg);
    }

    public override void Vibrate()
    {
        if (!PassVibrate()) return;
        JavaBridge.instance.Call(helper_!, "SetVibrator", vibrate_ms_, vibrate_amplitude_);
    }

    /// <summary>Opens the store application at the game's page.</summary>
    public override void Rate() => AppLinks.Open(StoreSettings.Instance.androidMarketLink);
}
