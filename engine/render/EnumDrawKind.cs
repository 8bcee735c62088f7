namespace engine;

public enum EnumDrawKind
{
    Rect,
    Texture,
    Text,
}
