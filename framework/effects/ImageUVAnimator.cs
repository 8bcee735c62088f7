using System.Numerics;
using engine;

namespace ostrum;

/// <summary>
/// Scrolls a UI graphic's texture: its material's texture offset moves by <see cref="changePerSec"/>
/// each second, each axis jumping back to <see cref="min"/> past <see cref="max"/> (and to max below
/// min). With <see cref="isIndependent"/> the graphic gets a private copy of its material, destroyed
/// with this component; otherwise the shared material moves for every graphic that uses it.
/// </summary>
public class ImageUVAnimator : Component
{
    public bool isIndependent;
    public Vector2 min = Vector2.Zero;
    public Vector2 max = Vector2.One;
    public Vector2 changePerSec;

    private UIGraphic? img_;
    private Material? material_;
    private bool own_material_;

    public Material? material => material_;

    protected override void OnEnable()
    {
        if (img_ is not null) return;
        img_ = GetComponent<UIGraphic>();
        if (img_ is null) return;
        var shared = img_.material.IsNull() ? null : img_.material;
        if (isIndependent || shared is null)
        {
            // A graphic with no material gets one of its own: there is nothing to share.
            material_ = shared is null ? new Material(sceneObject.name + " (uv)", ShaderLibrary.UnlitName) : new Material(shared);
            own_material_ = true;
            img_.material = material_;
        }
        else
        {
            material_ = shared;
        }
    }

    protected override void OnUpdate()
    {
        if (material_.IsNull()) return;
        var offset = material_!.mainTextureOffset + changePerSec * GameTime.deltaTime;
        material_.mainTextureOffset = new Vector2(Wrap(offset.X, min.X, max.X), Wrap(offset.Y, min.Y, max.Y));
    }

    public static float Wrap(float value, float min, float max) => value < min ? max : value > max ? min : value;

    protected override void OnDestroy()
    {
        if (own_material_ && !material_.IsNull()) SceneObject.Destroy(material_);
        material_ = null;
    }
}
