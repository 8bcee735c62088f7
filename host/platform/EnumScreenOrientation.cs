/*
 * Names two screen orientations, with PORTRAIT as 0 and LANDSCAPE_LEFT as 1.
 */
namespace gameplay;

public enum EnumScreenOrientation
{
    PORTRAIT,
    LANDSCAPE_LEFT,
}
