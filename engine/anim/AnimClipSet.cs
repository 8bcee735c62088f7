namespace engine;

/// <summary>The clips an animator can play, shared by every animator that uses the set.</summary>
public sealed class AnimClipSet : EngineObject
{
    public List<AnimClip> clips = new();

    public AnimClip? Find(string clipName)
    {
        foreach (var c in clips)
            if (c is not null && c.name == clipName) return c;
        return null;
    }
}
