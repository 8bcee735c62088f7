/*
 * Sets the axis a filled Image is cut along; any value but Horizontal cuts vertically.
 */
namespace engine;

public enum EnumFillMethod
{
    Horizontal,
    Vertical,
}
