namespace engine;

/// <summary>
/// Draws a runtime's scenes once per frame into a draw target: first every active camera's view of
/// the 3D scene (when the target can draw 3D, see <see cref="IGraphics3D"/>), then the UI over it:
/// every active canvas by sort order, each canvas's tree in hierarchy order (parents under their
/// children, cut to the masks above them), and last this frame's <see cref="ScreenLabel"/>s. The window host gives it the window's target, the headless host a <see cref="DrawRecorder"/>.
/// </summary>
public sealed class FrameRenderer : IFrameRenderer
{
    private readonly Func<(int w, int h)> screen_size_;
    private readonly UITree tree_ = new();
    private readonly HashSet<UIGraphic> failed_ = new();
    private readonly ScenePass scene_pass_ = new();

    public FrameRenderer(IGraphics target, Func<(int w, int h)> screenSize)
    {
        this.target = target;
        screen_size_ = screenSize;
    }

    /// <summary>Draws at the size <see cref="Screen"/> reports.</summary>
    public FrameRenderer(IGraphics target) : this(target, static () => (Screen.width, Screen.height)) { }

    public IGraphics target { get; }

    public void Render(EngineRuntime runtime)
    {
        var (w, h) = screen_size_();
        if (w > 0 && h > 0 && (w != Screen.width || h != Screen.height)) Screen.SetSize(w, h);
        w = Screen.width;
        h = Screen.height;
        target.BeginFrame(w, h);
        if (target is IGraphics3D scene) scene_pass_.Render(runtime, scene, w, h);
        tree_.Build(runtime, w, h);
        var list = tree_.elements;
        var clipped = false;
        var clip = default(RectF);
        for (var i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.alpha <= 0) continue;
            if (e.clipped != clipped || (clipped && e.clip != clip))
            {
                clipped = e.clipped;
                clip = e.clip;
                target.SetClip(clipped ? clip : null);
            }
            try
            {
                e.graphic.Draw(target, new UIDrawArgs(e.screenRect, e.canvasRect, e.alpha, e.canvas.scaleFactor * e.localScale));
            }
            catch (Exception ex)
            {
                // One broken graphic must not hide the rest; say so once, not every frame.
                if (failed_.Add(e.graphic)) EngineLog.Exception(ex, $"drawing {e.graphic.GetType().Name} of '{e.graphic.sceneObject.name}' failed");
            }
        }
        if (clipped) target.SetClip(null);
        ScreenLabel.DrawQueued(target);
    }
}
