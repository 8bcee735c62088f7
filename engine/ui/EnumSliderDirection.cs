/*
 * Gives a slider's direction as start edge, then end edge, two per axis.
 */
namespace engine;

public enum EnumSliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}
