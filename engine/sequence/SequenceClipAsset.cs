namespace engine;

/// <summary>What a clip of a custom or control track plays: it makes the clip's behaviour for each playback.</summary>
public abstract class SequenceClipAsset
{
    public abstract SequenceClipBehaviour CreateBehaviour();
}
