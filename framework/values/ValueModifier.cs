using System.Globalization;
using engine;

namespace ostrum;

/// <summary>
/// One change to a value: set it, add an amount, or add a percentage. Subtracting kinds are
/// stored as adding kinds with the amount negated, so only SET, ADD and ADD_PERCENT remain.
/// </summary>
public class ValueModifier
{
    private EnumModifyType modify_type_;
    private bool is_use_int_value_;
    private int int_value_;
    private float float_value_;

    /// <summary>From a parameter text: "15%" adds 15 percent, "2.5" adds 2.5.</summary>
    public ValueModifier(string strValue) => SetModifier(strValue);

    public ValueModifier(EnumModifyType type, int value) => SetModifier(type, value);

    public ValueModifier(EnumModifyType type, float value) => SetModifier(type, value);

    public EnumModifyType modifyType => modify_type_;

    public bool isUseIntValue => is_use_int_value_;

    public int intValue => int_value_;

    /// <summary>The float amount; for a percentage, the fraction (0.15 for 15 %).</summary>
    public float floatValue => float_value_;

    public void SetModifier(string strValue)
    {
        ArgumentNullException.ThrowIfNull(strValue);
        var text = strValue.Trim();
        is_use_int_value_ = false;
        int_value_ = 0;
        if (text.EndsWith('%'))
        {
            modify_type_ = EnumModifyType.ADD_PERCENT;
            float_value_ = float.Parse(text.AsSpan(0, text.Length - 1), NumberStyles.Float, CultureInfo.InvariantCulture) / 100f;
        }
        else
        {
            modify_type_ = EnumModifyType.ADD;
            float_value_ = float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
        }
    }

    public void SetModifier(EnumModifyType type, int value)
    {
        modify_type_ = type;
        if (IsPercentType(type))
        {
            float_value_ = value / 100f;
            int_value_ = 0;
            is_use_int_value_ = false;
        }
        else
        {
            int_value_ = value;
            float_value_ = 0f;
            is_use_int_value_ = true;
        }
        ChangeSubToAdd();
    }

    public void SetModifier(EnumModifyType type, float value)
    {
        modify_type_ = type;
        float_value_ = IsPercentType(type) ? value / 100f : value;
        int_value_ = 0;
        is_use_int_value_ = false;
        ChangeSubToAdd();
    }

    public bool IsPercentMod() => IsPercentType(modify_type_);

    public void ChangeSubToAdd()
    {
        if (modify_type_ == EnumModifyType.SUB)
        {
            modify_type_ = EnumModifyType.ADD;
            int_value_ = -int_value_;
            float_value_ = -float_value_;
        }
        else if (modify_type_ == EnumModifyType.SUB_PERCENT)
        {
            modify_type_ = EnumModifyType.ADD_PERCENT;
            float_value_ = -float_value_;
        }
    }

    /// <summary>Adds the other modifier's amount; modifiers of different kinds are left as they are.</summary>
    public void Combine(ValueModifier other)
    {
        if (other.modify_type_ != modify_type_)
        {
            EngineLog.Error("ValueModifer combine failed! different operate can't combine");
            return;
        }
        if (is_use_int_value_) int_value_ += other.int_value_;
        else float_value_ += other.float_value_;
    }

    /// <summary>
    /// The modified integer. The percentage product is taken on the fraction's decimal text
    /// (0.3, not the float just below it), so 30 % off 10 gives 7 rather than 6.
    /// </summary>
    public int Modify(int oriValue) => modify_type_ switch
    {
        EnumModifyType.ADD_PERCENT => unchecked((int)(long)decimal.Truncate(((decimal)float_value_ + 1m) * oriValue)),
        EnumModifyType.ADD => is_use_int_value_ ? oriValue + int_value_ : oriValue + (int)float_value_,
        EnumModifyType.SET => is_use_int_value_ ? int_value_ : (int)float_value_,
        _ => oriValue,
    };

    public float Modify(float oriValue) => modify_type_ switch
    {
        EnumModifyType.ADD_PERCENT => (float_value_ + 1f) * oriValue,
        EnumModifyType.ADD => oriValue + (is_use_int_value_ ? int_value_ : float_value_),
        EnumModifyType.SET => is_use_int_value_ ? int_value_ : float_value_,
        _ => oriValue,
    };

    private static bool IsPercentType(EnumModifyType type) =>
        type is EnumModifyType.ADD_PERCENT or EnumModifyType.SUB_PERCENT;
}
