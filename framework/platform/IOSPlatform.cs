namespace ostrum;

/// <summary>The iOS platform: vibration keeps its checks and timing but the device does nothing.</summary>
public class IOSPlatform : Platform
{
    public override void Init() { }

    public override void Vibrate() => PassVibrate();
}
