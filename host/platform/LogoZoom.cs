using System.Collections;
using System.Numerics;
using engine;

namespace gameplay;

/// <summary>
/// The publisher's logo splash: sizes the logo "GantrixLogo" to the screen (again whenever the
/// orientation changes), darkens the background "GantrixBg" in the dark variant, and after 3 s
/// loads the scene "MainScene" in place of the splash.
/// </summary>
public class LogoZoom : Component
{
    public const string LogoPath = "GantrixLogo";
    public const string BackgroundPath = "GantrixBg";
    public const string NextScene = "MainScene";
    public const float LogoAspect = 1.4238f;
    public const float ShowSeconds = 3f;

    public bool isDark = true;
    public SceneObject? logo;
    public Sprite? darkSp;
    public EnumScreenOrientation orientation;
    public int width;
    private bool was_enabled_;

    /// <summary>A desktop window is held the long way round when it is wider than high.</summary>
    public static EnumScreenOrientation CurrentOrientation =>
        Screen.width > Screen.height ? EnumScreenOrientation.LANDSCAPE_LEFT : EnumScreenOrientation.PORTRAIT;

    protected override void OnCreate() => width = Screen.width;

    protected override void OnEnable()
    {
        if (was_enabled_) return;
        was_enabled_ = true;
        orientation = CurrentOrientation;
        logo = SceneObject.FindInScenes(LogoPath);
        if (isDark)
        {
            var background = SceneObject.FindInScenes(BackgroundPath);
            if (logo?.GetComponent<Image>() is { } image) image.sprite = darkSp;
            if (background?.GetComponent<Image>() is { } bg) bg.color = new ColorF(18 / 255f, 18 / 255f, 18 / 255f, 1f);
        }
        if (orientation == EnumScreenOrientation.LANDSCAPE_LEFT) width = Screen.height;
        Resize();
    }

    protected override void OnStart() => StartRoutine(LoadNext());

    protected override void OnUpdate()
    {
        var now = CurrentOrientation;
        if (now == orientation) return;
        orientation = now;
        Resize();
    }

    /// <summary>Portrait: a third of the width wide; otherwise a fifth of it high; the logo keeps its aspect.</summary>
    public Vector2 LogoSize()
    {
        if (orientation == EnumScreenOrientation.PORTRAIT)
        {
            var w = width / 3;
            return new Vector2(w, w / LogoAspect);
        }
        var h = width / 5;
        return new Vector2(h * LogoAspect, h);
    }

    private void Resize()
    {
        if (logo?.rectTransform is { } rt) rt.sizeDelta = LogoSize();
    }

    private IEnumerator LoadNext()
    {
        yield return new WaitSeconds(ShowSeconds);
        SceneLoader.LoadAsync(NextScene, EnumSceneLoadMode.SINGLE);
    }
}
