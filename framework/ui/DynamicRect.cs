using System.Globalization;
using engine;

namespace ostrum;

/// <summary>A cell of a recycling list: its rectangle in content coordinates (x, y its lower-left corner) and its data index.</summary>
public class DynamicRect
{
    public RectF mRect;
    public int Index;

    public DynamicRect(float x, float y, float width, float height, int index)
    {
        mRect = new RectF(x, y, width, height);
        Index = index;
    }

    public bool Overlaps(DynamicRect otherRect) => Overlaps(otherRect.mRect);

    /// <summary>True when the two share a positive area: cells whose edges only touch do not overlap.</summary>
    public bool Overlaps(RectF otherRect) =>
        mRect.x < otherRect.xMax && otherRect.x < mRect.xMax && mRect.y < otherRect.yMax && otherRect.y < mRect.yMax;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "index:{0},x:{1},y:{2},w:{3},h:{4}",
        Index, mRect.x, mRect.y, mRect.width, mRect.height);
}
