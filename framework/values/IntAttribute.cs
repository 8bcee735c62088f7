using System.Globalization;

namespace ostrum;

/// <summary>
/// An integer game value: a base plus a flat bonus and a percentage bonus, computed when read.
/// The percentage keeps four decimal places, and the product is taken exactly on those decimals,
/// so +30 % of 10 is 13 and −30 % of 10 is 7 with no float drift before the truncation.
/// </summary>
public class IntAttribute
{
    private int ori_value_;
    private int add_value_;
    private ReliableFloat add_percent_;
    private bool is_dirty_ = true;
    private EnumModifySequence sequence_;
    private int total_add_value_;
    private int final_value_;

    public IntAttribute(int value, EnumModifySequence sequence = EnumModifySequence.ADD_FIRST)
    {
        ori_value_ = value;
        sequence_ = sequence;
    }

    public IntAttribute(EnumModifySequence sequence = EnumModifySequence.ADD_FIRST) : this(0, sequence)
    {
    }

    public int value
    {
        get
        {
            Refresh();
            return final_value_;
        }
    }

    public int totalAddValue
    {
        get
        {
            Refresh();
            return total_add_value_;
        }
    }

    public int oriValue => ori_value_;

    public int addValue => add_value_;

    public float addPercent => add_percent_.value;

    public EnumModifySequence sequence => sequence_;

    public void SetOriValue(int value)
    {
        ori_value_ = value;
        is_dirty_ = true;
    }

    public void SetAddValue(int value)
    {
        add_value_ = value;
        is_dirty_ = true;
    }

    public void SetAddPercent(float percent)
    {
        add_percent_.Set(percent);
        is_dirty_ = true;
    }

    public void AddValue(int value)
    {
        add_value_ += value;
        is_dirty_ = true;
    }

    public void AddPercent(float percent)
    {
        add_percent_.Add(percent);
        is_dirty_ = true;
    }

    /// <summary>Adds the other's base, flat bonus and percentage, component by component.</summary>
    public void Add(IntAttribute other)
    {
        ori_value_ += other.ori_value_;
        add_value_ += other.add_value_;
        add_percent_.Add(other.add_percent_);
        is_dirty_ = true;
    }

    public void Sub(IntAttribute other)
    {
        ori_value_ -= other.ori_value_;
        add_value_ -= other.add_value_;
        add_percent_.Sub(other.add_percent_);
        is_dirty_ = true;
    }

    public IntAttribute Clone()
    {
        var copy = new IntAttribute(ori_value_, sequence_) { add_value_ = add_value_ };
        copy.add_percent_.Set(add_percent_);
        return copy;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "ori_value={0}, add_value={1}, add_percent={2}, total_add_value={3}, value={4}",
        ori_value_, add_value_, add_percent_.value, totalAddValue, value);

    private void Refresh()
    {
        if (!is_dirty_) return;
        var factor = 1m + add_percent_.rawValue / (decimal)ReliableFloat.scale;
        final_value_ = sequence_ == EnumModifySequence.PERCENT_FIRST
            ? add_value_ + Truncate(factor * ori_value_)
            : Truncate(factor * ((long)ori_value_ + add_value_));
        total_add_value_ = final_value_ - ori_value_;
        is_dirty_ = false;
    }

    // Toward zero, like a cast; a result beyond the integer range wraps the way a cast of the sum would.
    private static int Truncate(decimal v) => unchecked((int)(long)decimal.Truncate(v));
}
