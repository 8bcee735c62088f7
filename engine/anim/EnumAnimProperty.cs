namespace engine;

/// <summary>What a keyframe curve of a clip drives on the object it is bound to.</summary>
public enum EnumAnimProperty
{
    /// <summary>The transform's local position (three components); on a UI rectangle, its anchored position (x, y).</summary>
    POSITION,
    /// <summary>The transform's local rotation, a quaternion x, y, z, w (four components).</summary>
    ROTATION,
    /// <summary>The transform's local scale (three components).</summary>
    SCALE,
    /// <summary>The object's canvas group alpha, or without a canvas group its graphic's colour alpha (one component).</summary>
    ALPHA,
    /// <summary>The colour of the object's graphic, r, g, b, a (four components).</summary>
    COLOR,
}
