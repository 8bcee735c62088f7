using System.Text;

namespace engine;

/// <summary>
/// A panel over everything else on screen that shows an error as text, for developers: a dark
/// backdrop, a title line and the details, drawn with the built-in font in screen pixels. One per
/// runtime, made on first use; clicks pass through to the game beneath.
/// </summary>
public sealed class ErrorOverlay : Component
{
    public const string ObjectName = "ErrorOverlay";
    public const int FontSize = 20;
    public static readonly ColorF backdropColor = new(0.08f, 0.02f, 0.02f, 0.9f);
    public static readonly ColorF titleColor = new(1f, 0.35f, 0.3f);
    public static readonly ColorF textColor = new(0.95f, 0.95f, 0.95f);

    // Lines longer than this are broken, since the built-in font does not wrap.
    private const int WrapColumns = 110;
    private const float Margin = 24f;

    private Text? title_;
    private Text? body_;

    private static ErrorOverlay? instance_;

    /// <summary>The overlay, if one was made and lives (it goes with its runtime).</summary>
    public static ErrorOverlay? current => instance_.IsNull() ? null : instance_;

    public bool isShown => sceneObject.activeSelf;

    public string title => title_?.text ?? "";

    public string details => body_?.text ?? "";

    /// <summary>Shows the error, making the overlay when there is none yet.</summary>
    public static ErrorOverlay Show(string title, string details)
    {
        var overlay = current ?? Create();
        overlay.title_!.text = title;
        overlay.body_!.text = Wrap(details.Replace("\t", "    ", StringComparison.Ordinal));
        overlay.sceneObject.SetActive(true);
        return overlay;
    }

    public static void Hide()
    {
        if (current is { } overlay) overlay.sceneObject.SetActive(false);
    }

    private static ErrorOverlay Create()
    {
        var root = new SceneObject(ObjectName, rect: true);
        var canvas = root.AddComponent<Canvas>();
        canvas.scaleMode = EnumCanvasScaleMode.ConstantPixelSize;
        canvas.sortOrder = int.MaxValue;
        var backdrop = new SceneObject("Backdrop", rect: true);
        backdrop.transform.SetParent(root.transform);
        backdrop.rectTransform!.Fill();
        var image = backdrop.AddComponent<Image>();
        image.color = backdropColor;
        image.raycastTarget = false;
        var overlay = root.AddComponent<ErrorOverlay>();
        instance_ = overlay;
        overlay.title_ = AddText(root, "Title", titleColor, top: Margin, height: FontSize * 1.5f);
        overlay.body_ = AddText(root, "Details", textColor, top: Margin + FontSize * 2f, height: -1);
        return overlay;
    }

    // A text stretched across the screen between the margins, from `top` pixels below the top edge.
    private static Text AddText(SceneObject root, string name, ColorF color, float top, float height)
    {
        var o = new SceneObject(name, rect: true);
        o.transform.SetParent(root.transform);
        var rt = o.rectTransform!;
        rt.anchorMin = new System.Numerics.Vector2(0, height < 0 ? 0 : 1);
        rt.anchorMax = new System.Numerics.Vector2(1, 1);
        rt.pivot = new System.Numerics.Vector2(0.5f, 1);
        rt.anchoredPosition = new System.Numerics.Vector2(0, -top);
        rt.sizeDelta = height < 0 ? new System.Numerics.Vector2(-2 * Margin, -top - Margin) : new System.Numerics.Vector2(-2 * Margin, height);
        var text = o.AddComponent<Text>();
        text.font = null;
        text.fontSize = FontSize;
        text.color = color;
        text.raycastTarget = false;
        text.alignment = EnumTextAnchor.UpperLeft;
        return text;
    }

    /// <summary>Breaks lines longer than the overlay's width.</summary>
    internal static string Wrap(string text)
    {
        var sb = new StringBuilder(text.Length + 16);
        foreach (var line in text.Split('\n'))
        {
            if (sb.Length > 0) sb.Append('\n');
            var rest = line.AsSpan().TrimEnd('\r');
            while (rest.Length > WrapColumns)
            {
                sb.Append(rest[..WrapColumns]).Append('\n').Append("  ");
                rest = rest[WrapColumns..];
            }
            sb.Append(rest);
        }
        return sb.ToString();
    }
}
