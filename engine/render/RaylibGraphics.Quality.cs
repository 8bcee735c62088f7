using System.Numerics;
using Raylib_cs;

namespace engine;

/// <summary>
/// The graphics quality level in the window: when the scene scale is not 1, the cameras draw into
/// a render texture of the scaled size, which is then stretched (or, with anti-aliasing, filtered
/// down) onto the screen before the UI. Into the texture, colours blend as usual while coverage adds
/// up, so the texture holds the scene premultiplied and composes over the window as it would have
/// been drawn straight.
/// </summary>
public sealed partial class RaylibGraphics
{
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private RenderTexture2D scene_target_;
    private bool has_scene_target_;
    private bool scene_in_texture_;
    private int scene_screen_w_, scene_screen_h_;

    /// <summary>The size of the texture the last scaled scene was drawn into; the screen size when none.</summary>
    public (int width, int height) sceneTargetSize { get; private set; }

    public void BeginScene(int screenWidth, int screenHeight)
    {
        var scale = GraphicsQuality.sceneScale;
        sceneTargetSize = (screenWidth, screenHeight);
        if (scale == 1f) return;
        var w = Math.Max(1, (int)MathF.Round(screenWidth * scale));
        var h = Math.Max(1, (int)MathF.Round(screenHeight * scale));
        if (!has_scene_target_ || scene_target_.Texture.Width != w || scene_target_.Texture.Height != h)
        {
            if (has_scene_target_) Raylib.UnloadRenderTexture(scene_target_);
            scene_target_ = Raylib.LoadRenderTexture(w, h);
            has_scene_target_ = true;
            Raylib.SetTextureFilter(scene_target_.Texture, TextureFilter.Bilinear);
        }
        sceneTargetSize = (w, h);
        scene_screen_w_ = screenWidth;
        scene_screen_h_ = screenHeight;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(scene_target_);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        scene_in_texture_ = true;
    }

    public void EndScene()
    {
        if (!scene_in_texture_) return;
        scene_in_texture_ = false;
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        var texture = scene_target_.Texture;
        // Render textures are stored bottom-up: a negative source height turns the picture the right way.
        var source = new Rectangle(0, 0, texture.Width, -texture.Height);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(texture, source, new Rectangle(0, 0, scene_screen_w_, scene_screen_h_), Vector2.Zero, 0, Color.White);
        Raylib.EndBlendMode();
    }

    private void DisposeSceneTarget()
    {
        if (!has_scene_target_) return;
        Raylib.UnloadRenderTexture(scene_target_);
        has_scene_target_ = false;
    }
}
