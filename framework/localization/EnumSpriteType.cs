namespace ostrum;

/// <summary>What a <see cref="LocalSprite"/> drives.</summary>
public enum EnumSpriteType
{
    NONE = 0,
    IMAGE = 1,
    SPRITE_RENDERER = 2,
}
