using engine;

namespace ostrum;

/// <summary>The components of a tree's owner that the built-in tasks look up once and keep.</summary>
internal static class OwnerParts
{
    /// <summary>The owner's animator: on the owner, else the first in its children (a model under it).</summary>
    public static ClipAnimator? Animator(BehaviorTask task) => task.sceneObject.GetComponentInChildren<ClipAnimator>();

    /// <summary>The owner's attach points, or null.</summary>
    public static AttachPointMap? AttachPoints(BehaviorTask task) => task.sceneObject.GetComponent<AttachPointMap>();
}
