namespace ostrum;

/// <summary>Whether an attribute's flat bonus is added before or after its percentage is applied.</summary>
public enum EnumModifySequence
{
    ADD_FIRST = 0,
    PERCENT_FIRST = 1,
}
