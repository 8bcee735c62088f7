using System.Numerics;
using engine;

namespace ostrum;

/// <summary>
/// A control-clip component that puts <see cref="from_"/> under <see cref="to_"/> while its clip is
/// active and back under its own parent when the clip stops (reset to the parent's origin when
/// <see cref="isIdentify"/>). Only the remembered parent is forgotten at the stop, so a clip played
/// again, looped or jumped over does its work again; a start with either transform missing does nothing.
/// </summary>
public class SequenceChangeParentClip : Component, ISequenceControlled
{
    public Transform? from_;
    public Transform? to_;
    public bool isIdentify = true;

    private Transform? ori_parent_;
    private bool is_moved_;

    public void OnControlStart()
    {
        if (from_ is null || to_ is null || from_.sceneObject.IsNull() || to_.sceneObject.IsNull()) return;
        ori_parent_ = from_.parent;
        is_moved_ = true;
        Reparent(from_, to_, isIdentify);
    }

    public void OnControlStop()
    {
        if (!is_moved_) return;
        is_moved_ = false;
        if (from_ is not null && !from_.sceneObject.IsNull())
            Reparent(from_, ori_parent_ is not null && ori_parent_.sceneObject.IsNull() ? null : ori_parent_, isIdentify);
        ori_parent_ = null;
    }

    public void SetControlTime(double time) { }

    /// <summary>Puts <paramref name="obj"/> under <paramref name="parent"/>: at the parent's origin when <paramref name="identify"/>, else where it stood.</summary>
    internal static void Reparent(Transform obj, Transform? parent, bool identify)
    {
        obj.SetParent(parent, worldPositionStays: !identify);
        if (!identify) return;
        obj.localPosition = Vector3.Zero;
        obj.localRotation = Quaternion.Identity;
        obj.localScale = Vector3.One;
    }
}
