namespace engine;

/// <summary>What a keyframe curve of a clip drives on the object it is bound to.</summary>
public enum EnumAnimProperty
{
    /// <summary>The transform's local position (three components).</summary>
    POSITION,
    /// <summary>The transform's local rotation, a quaternion x, y, z, w (four components).</summary>
    ROTATION,
    /// <summary>The transform's local scale (three components).</summary>
    SCALE,
}
