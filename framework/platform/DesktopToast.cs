using engine;

namespace ostrum;

/// <summary>
/// A short message at the bottom of the screen for a couple of real seconds, drawn as a screen
/// label over everything. It lives on its own scene object, kept across scene loads, made on the
/// first message.
/// </summary>
public sealed class DesktopToast : Component
{
    public const string ObjectName = "DesktopToast";

    /// <summary>How long a message stays, in real seconds.</summary>
    public float showSeconds = 2.5f;

    private static DesktopToast? instance_;
    private readonly LabelStyle style_ = new()
    {
        textColor = ColorF.white,
        fontSize = 24,
        alignment = EnumTextAnchor.MiddleCenter,
        background = new ColorF(0.1f, 0.1f, 0.1f, 0.85f),
    };
    private string message_ = "";
    private double until_ = double.MinValue;

    /// <summary>The message on screen now, or null.</summary>
    public static string? current => instance_.IsNull() || !instance_!.showing ? null : instance_.message_;

    private bool showing => GameTime.realTime < until_;

    /// <summary>Shows the message, replacing one still on screen; without a running engine it is only logged.</summary>
    public static void Show(string msg)
    {
        if (EngineRuntime.current is null) return;
        if (instance_.IsNull())
        {
            var o = new SceneObject(ObjectName);
            SceneLoader.KeepAcrossLoads(o);
            instance_ = o.AddComponent<DesktopToast>();
        }
        instance_!.message_ = msg ?? "";
        // In the game's language's font, so a message in any language shows its own letters.
        instance_.style_.font = Localization.instance.GetFont();
        instance_.until_ = GameTime.realTime + instance_.showSeconds;
    }

    protected override void OnLateUpdate()
    {
        if (!showing) return;
        var w = Math.Clamp(message_.Length * 14 + 48, 200, Math.Max(200, Screen.width - 40));
        var rect = new RectF((Screen.width - w) / 2f, Screen.height - 110, w, 48);
        ScreenLabel.Draw(rect, message_, style_);
    }

    protected override void OnDestroy()
    {
        if (instance_ == this) instance_ = null;
    }
}
