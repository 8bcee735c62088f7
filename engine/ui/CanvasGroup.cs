namespace engine;

/// <summary>
/// Settings shared by a UI subtree: an alpha multiplied into everything below, whether the controls
/// below react (interactable) and whether the subtree catches pointer events at all (blocksRaycasts).
/// </summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    /// <summary>Start afresh here instead of combining with the groups above.</summary>
    public bool ignoreParentGroups;

    /// <summary>Whether every enabled group from the object up (until one ignoring its parents) allows interaction.</summary>
    public static bool AllowsInteraction(SceneObject o)
    {
        for (var t = o.transform; t is not null; t = t.parent)
        {
            var comps = t.sceneObject.components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.isActiveAndEnabled) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}
