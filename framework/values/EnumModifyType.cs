namespace ostrum;

/// <summary>What a <see cref="ValueModifier"/> does to a value.</summary>
public enum EnumModifyType
{
    SET = 0,
    ADD = 1,
    SUB = 2,
    ADD_PERCENT = 3,
    SUB_PERCENT = 4,
}
