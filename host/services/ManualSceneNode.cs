namespace gameplay;

/// <summary>A node placed by hand at a position of a layer.</summary>
[Serializable]
public class ManualSceneNode : ICloneable
{
    public float x;
    public int id;

    public ManualSceneNode Clone() => new() { x = x, id = id };

    object ICloneable.Clone() => Clone();
}
