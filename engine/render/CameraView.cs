using System.Numerics;

namespace engine;

/// <summary>
/// A viewpoint on the scene: the object's transform looks along its forward (-Z) axis. Every active
/// camera draws the mesh and sprite renderers on the layers of its <see cref="cullingMask"/>, lowest
/// <see cref="depth"/> first, before the UI is drawn over them. It also projects world positions to
/// screen points (for canvases drawn in camera or world space).
/// </summary>
public sealed class CameraView : Component
{
    /// <summary>What is wiped before this camera draws; the first camera usually clears to <see cref="clearColor"/>.</summary>
    public EnumCameraClear clearMode = EnumCameraClear.Color;
    public ColorF clearColor = new(0.19f, 0.30f, 0.47f);
    /// <summary>Cameras draw in increasing depth; later ones draw over earlier ones.</summary>
    public float depth;
    /// <summary>Bit n set: objects on layer n are drawn. All layers by default.</summary>
    public int cullingMask = -1;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public bool orthographic;
    /// <summary>Half the view height in world units when orthographic.</summary>
    public float orthographicSize = 5f;

    private static readonly List<CameraView> enabled_ = new();
    private Matrix4x4 view_override_;
    private bool has_view_override_;

    /// <summary>
    /// The world-to-camera matrix the camera draws and projects with: the one its transform gives
    /// (<see cref="transformViewMatrix"/>) unless code set another (a camera shake), until
    /// <see cref="ResetViewMatrix"/>.
    /// </summary>
    public Matrix4x4 viewMatrix
    {
        get => has_view_override_ ? view_override_ : transformViewMatrix;
        set
        {
            view_override_ = value;
            has_view_override_ = true;
        }
    }

    /// <summary>Whether <see cref="viewMatrix"/> was set and not yet reset.</summary>
    public bool hasViewOverride => has_view_override_;

    /// <summary>The world-to-camera matrix of the camera's transform, whatever was set.</summary>
    public Matrix4x4 transformViewMatrix
    {
        get
        {
            // The view ignores scale: only where the camera is and where it looks.
            var world = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>Goes back to the view of the camera's transform.</summary>
    public void ResetViewMatrix() => has_view_override_ = false;

    /// <summary>
    /// The camera the game looks through: of the enabled cameras of the running scenes, the one that
    /// draws first (lowest <see cref="depth"/>, the earliest enabled among equals); null when there is none.
    /// </summary>
    public static CameraView? main
    {
        get
        {
            var runtime = EngineRuntime.current;
            CameraView? best = null;
            for (var i = 0; i < enabled_.Count; i++)
            {
                var c = enabled_[i];
                if (c.isDestroyed || c.sceneObject.scene?.runtime != runtime) continue;
                if (best is null || c.depth < best.depth) best = c;
            }
            return best;
        }
    }

    protected override void OnEnable() => enabled_.Add(this);

    protected override void OnDisable() => enabled_.Remove(this);

    protected override void OnDestroy() => enabled_.Remove(this);

    public Matrix4x4 ProjectionMatrix(float aspect) => orthographic
        ? Matrix4x4.CreateOrthographic(orthographicSize * 2 * aspect, orthographicSize * 2, nearClipPlane, farClipPlane)
        : Matrix4x4.CreatePerspectiveFieldOfView(fieldOfView * MathF.PI / 180f, aspect, nearClipPlane, farClipPlane);

    /// <summary>
    /// Projects a world position to the screen: x, y in pixels (top-left origin, Y down), z the distance
    /// in front of the camera (negative when the point is behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, Screen.width, Screen.height);

    public Vector3 WorldToScreenPoint(Vector3 world, int screenWidth, int screenHeight)
    {
        var view = Vector3.Transform(world, viewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1), ProjectionMatrix((float)screenWidth / screenHeight));
        var w = orthographic ? 1f : clip.W;
        if (MathF.Abs(w) < 1e-6f) w = 1e-6f;
        var ndcX = clip.X / w;
        var ndcY = clip.Y / w;
        return new Vector3((ndcX + 1) * 0.5f * screenWidth, (1 - ndcY) * 0.5f * screenHeight, -view.Z);
    }

    /// <summary>The world position under a screen point (x, y in pixels, Y down) at distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ScreenToWorldPoint(screen, Screen.width, Screen.height);

    public Vector3 ScreenToWorldPoint(Vector3 screen, int screenWidth, int screenHeight)
    {
        var aspect = (float)screenWidth / screenHeight;
        var ndcX = screen.X / screenWidth * 2 - 1;
        var ndcY = 1 - screen.Y / screenHeight * 2;
        float vx, vy;
        if (orthographic)
        {
            vx = ndcX * orthographicSize * aspect;
            vy = ndcY * orthographicSize;
        }
        else
        {
            var tan = MathF.Tan(fieldOfView * MathF.PI / 360f);
            vx = ndcX * tan * aspect * screen.Z;
            vy = ndcY * tan * screen.Z;
        }
        Matrix4x4.Invert(viewMatrix, out var toWorld);
        return Vector3.Transform(new Vector3(vx, vy, -screen.Z), toWorld);
    }
}
