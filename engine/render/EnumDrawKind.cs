namespace engine;

public enum EnumDrawKind
{
    Rect,
    Texture,
    Text,
    /// <summary>A camera cleared colour (to <see cref="DrawCall.color"/>) and depth.</summary>
    Clear,
    /// <summary>A camera cleared depth only, keeping what earlier cameras drew.</summary>
    ClearDepth,
    /// <summary>One material's pass of a mesh; the rectangle is where its bounds fall on the screen.</summary>
    Mesh,
    /// <summary>A sprite drawn in the world by a sprite renderer.</summary>
    WorldSprite,
    /// <summary>A particle system's particles, <see cref="DrawCall.count"/> quads in one batch.</summary>
    Particles,
    /// <summary>A debug line from <see cref="DrawCall.position"/> to <see cref="DrawCall.end"/>.</summary>
    DebugLine,
    /// <summary>A debug dot at <see cref="DrawCall.position"/> of radius <see cref="DrawCall.size"/>.</summary>
    DebugDot,
}
