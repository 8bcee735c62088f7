using engine;

namespace ostrum;

/// <summary>A tool that copies the effect players of one model onto another (or onto its own object).</summary>
public class EffectPlayerCopyHelper : Component
{
    /// <summary>Destroy the target's effect players first.</summary>
    public bool isDeleteExist = true;
    public SceneObject? copyFrom;
    /// <summary>Where the copies go; null means this object.</summary>
    public SceneObject? copyTo;

    public void Copy()
    {
        var target = copyTo ?? sceneObject;
        if (isDeleteExist)
        {
            var existing = target.GetComponentsInChildren<EffectPlayer>(includeInactive: true);
            for (var i = existing.Length - 1; i >= 0; i--) SceneObject.DestroyImmediate(existing[i]);
        }
        if (copyFrom is null) return;
        var sources = copyFrom.GetComponentsInChildren<EffectPlayer>(includeInactive: true);
        foreach (var source in sources) source.CopyTo(target.AddComponent<EffectPlayer>());
        EngineLog.Log("copy complete, total copied " + sources.Length);
    }
}
