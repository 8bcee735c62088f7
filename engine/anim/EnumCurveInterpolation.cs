namespace engine;

/// <summary>How a keyframe curve moves from one key to the next.</summary>
public enum EnumCurveInterpolation
{
    /// <summary>Holds each key's value until the next key.</summary>
    STEP,
    /// <summary>Straight between keys; rotations turn along the shortest arc.</summary>
    LINEAR,
    /// <summary>Hermite spline through the keys, with an in and an out tangent at each key.</summary>
    CUBIC_SPLINE,
}
