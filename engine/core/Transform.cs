using System.Numerics;

namespace engine;

/// <summary>Position, rotation and scale of a scene object relative to its parent, and its place in the hierarchy.</summary>
public class Transform
{
    private readonly List<Transform> children_ = new();
    private Vector3 local_position_;
    private Quaternion local_rotation_ = Quaternion.Identity;
    private Vector3 local_scale_ = Vector3.One;
    private Matrix4x4 world_;
    private bool world_dirty_ = true;

    internal Transform(SceneObject owner) => sceneObject = owner;

    public SceneObject sceneObject { get; }

    public Transform? parent { get; private set; }

    public int childCount => children_.Count;

    public Transform GetChild(int index) => children_[index];

    public IReadOnlyList<Transform> children => children_;

    public Vector3 localPosition
    {
        get => local_position_;
        set { local_position_ = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => local_rotation_;
        set { local_rotation_ = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => local_scale_;
        set { local_scale_ = value; MarkDirty(); }
    }

    // Set from numbers, so a script that moves something every frame makes no vector to do it.
    public void SetLocalPosition(float x, float y, float z) => localPosition = new Vector3(x, y, z);

    public void SetPosition(float x, float y, float z) => position = new Vector3(x, y, z);

    public void SetLocalScale(float x, float y, float z) => localScale = new Vector3(x, y, z);

    /// <summary>The local rotation from Euler angles in degrees (X pitch, Y yaw, Z roll).</summary>
    public void SetLocalEulerAngles(float x, float y, float z) => localRotation = MathEx.FromEulerDegrees(new Vector3(x, y, z));

    /// <summary>Local rotation as Euler angles in degrees (X pitch, Y yaw, Z roll).</summary>
    public Vector3 localEulerAngles
    {
        get => MathEx.ToEulerDegrees(local_rotation_);
        set => localRotation = MathEx.FromEulerDegrees(value);
    }

    public Matrix4x4 localToWorld
    {
        get
        {
            if (world_dirty_)
            {
                var local = Matrix4x4.CreateScale(local_scale_) * Matrix4x4.CreateFromQuaternion(local_rotation_) * Matrix4x4.CreateTranslation(local_position_);
                world_ = parent is null ? local : local * parent.localToWorld;
                world_dirty_ = false;
            }
            return world_;
        }
    }

    /// <summary>The inverse of <see cref="localToWorld"/>: world points into this transform's own space (scale included).</summary>
    public Matrix4x4 worldToLocal
    {
        get
        {
            Matrix4x4.Invert(localToWorld, out var inv);
            return inv;
        }
    }

    public Vector3 position
    {
        get => localToWorld.Translation;
        set
        {
            if (parent is null) { localPosition = value; return; }
            Matrix4x4.Invert(parent.localToWorld, out var inv);
            localPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion rotation
    {
        get => parent is null ? local_rotation_ : Quaternion.Concatenate(local_rotation_, parent.rotation);
        set => localRotation = parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(parent.rotation));
    }

    public Vector3 forward => Vector3.Transform(-Vector3.UnitZ, rotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    /// <summary>Moves this transform under another (or to the scene root with null).</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = false)
    {
        if (newParent == parent) return;
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"cannot parent {sceneObject.name} under its own descendant");
        var worldPos = position;
        var worldRot = rotation;
        sceneObject.BeforeParentChange();
        parent?.children_.Remove(this);
        parent = newParent;
        newParent?.children_.Add(this);
        MarkDirty();
        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
        }
        sceneObject.AfterParentChange();
    }

    public int GetSiblingIndex() => parent is null ? sceneObject.scene?.IndexOfRoot(sceneObject) ?? 0 : parent.children_.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent is null) return;
        parent.children_.Remove(this);
        parent.children_.Insert(Math.Clamp(index, 0, parent.children_.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a relative path "a/b/c" of child names.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in current.children_)
            {
                if (c.sceneObject.name == part) { next = c; break; }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.parent)
            if (p == other) return true;
        return false;
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorld);

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        Matrix4x4.Invert(localToWorld, out var inv);
        return Vector3.Transform(p, inv);
    }

    /// <summary>
    /// Turns by <paramref name="degrees"/> about <paramref name="axis"/>, an axis of this transform's own
    /// space, or of the world with <paramref name="relativeToWorld"/>; a zero axis turns nothing.
    /// </summary>
    public void Rotate(Vector3 axis, float degrees, bool relativeToWorld = false)
    {
        if (!(axis.LengthSquared() > 1e-12f) || !float.IsFinite(degrees)) return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathEx.Deg2Rad);
        // System.Numerics composes left to right: a turn in own space comes before the rotation, a world turn after it.
        if (relativeToWorld) rotation = Quaternion.Concatenate(rotation, turn);
        else localRotation = Quaternion.Concatenate(turn, local_rotation_);
    }

    public void LookAt(Vector3 target)
    {
        var dir = target - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = MathEx.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
    }

    internal void DetachChild(Transform child)
    {
        children_.Remove(child);
        child.parent = null;
    }

    protected void MarkDirty()
    {
        if (world_dirty_ && children_.Count == 0) return;
        world_dirty_ = true;
        foreach (var c in children_) c.MarkDirty();
        OnChanged();
    }

    protected virtual void OnChanged() { }

    internal void CopyLocalFrom(Transform other)
    {
        local_position_ = other.local_position_;
        local_rotation_ = other.local_rotation_;
        local_scale_ = other.local_scale_;
        MarkDirty();
    }
}
