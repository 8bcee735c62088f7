namespace ostrum;

/// <summary>How a float attribute makes its percentage result whole.</summary>
public enum EnumFloatToIntType
{
    FLOOR = 0,
    ROUND = 1,
    CEIL = 2,
}
