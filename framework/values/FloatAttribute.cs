/*
 * Keeps a base, a flat bonus and a percentage bonus, and caches the result computed from them.
 * Mutators only change the inputs and set is_dirty_; reading value or totalAddValue runs Refresh,
 * which recomputes once and clears the flag. The percentage is a fraction, so 0.3 means 30
 * percent. Which bonus applies first is fixed at construction.
 */
using System.Globalization;

namespace ostrum;

/// <summary>A float game value: a base plus a flat bonus and a percentage bonus, computed when read.</summary>
public class FloatAttribute
{
    private float ori_value_;
    private float add_value_;
    private float add_percent_;
    /// <summary>
    /// Starts true so the first read computes; a write to any input must set it again, or readers
    /// get the stale result.
    /// </summary>
    private bool is_dirty_ = true;
    private EnumModifySequence sequence_;
    private EnumFloatToIntType float_to_int_type_ = EnumFloatToIntType.FLOOR;
    private float total_add_value_;
    private float final_value_;

    public FloatAttribute(float value, EnumModifySequence sequence = EnumModifySequence.ADD_FIRST)
    {
        ori_value_ = value;
        sequence_ = sequence;
    }

    public FloatAttribute(EnumModifySequence sequence = EnumModifySequence.ADD_FIRST) : this(0f, sequence)
    {
    }

    public float value
    {
        get
        {
            Refresh();
            return final_value_;
        }
    }

    public float totalAddValue
    {
        get
        {
            Refresh();
            return total_add_value_;
        }
    }

    public float oriValue => ori_value_;

    public float addValue => add_value_;

    public float addPercent => add_percent_;

    public EnumModifySequence sequence => sequence_;

    /// <summary>How the percentage result is made whole under <see cref="EnumModifySequence.PERCENT_FIRST"/>.</summary>
    public EnumFloatToIntType floatToIntType
    {
        get => float_to_int_type_;
        set
        {
            if (float_to_int_type_ == value) return;
            float_to_int_type_ = value;
            is_dirty_ = true;
        }
    }

    public void SetOriValue(float value)
    {
        ori_value_ = value;
        is_dirty_ = true;
    }

    public void SetAddValue(float value)
    {
        add_value_ = value;
        is_dirty_ = true;
    }

    public void SetAddPercent(float percent)
    {
        add_percent_ = percent;
        is_dirty_ = true;
    }

    public void AddValue(float value)
    {
        add_value_ += value;
        is_dirty_ = true;
    }

    public void AddPercent(float percent)
    {
        add_percent_ += percent;
        is_dirty_ = true;
    }

    /// <summary>
    /// Percentages sum rather than compound, and this object's own sequence and rounding stay in
    /// force.
    /// </summary>
    public void Add(FloatAttribute other)
    {
        ori_value_ += other.ori_value_;
        add_value_ += other.add_value_;
        add_percent_ += other.add_percent_;
        is_dirty_ = true;
    }

    public void Sub(FloatAttribute other)
    {
        ori_value_ -= other.ori_value_;
        add_value_ -= other.add_value_;
        add_percent_ -= other.add_percent_;
        is_dirty_ = true;
    }

    /// <summary>
    /// The cached results are not copied; the copy starts dirty and computes its own on first read.
    /// </summary>
    public FloatAttribute Clone() => new(ori_value_, sequence_)
    {
        add_value_ = add_value_,
        add_percent_ = add_percent_,
        float_to_int_type_ = float_to_int_type_,
    };

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "ori_value={0}, add_value={1}, add_percent={2}, total_add_value={3}, value={4}",
        ori_value_, add_value_, add_percent_, totalAddValue, value);

    private void Refresh()
    {
        if (!is_dirty_) return;
        if (sequence_ == EnumModifySequence.PERCENT_FIRST)
        {
            // Base 15, percent 0.5 and flat 2 make x 22.5: FLOOR and ROUND give 24, CEIL 25. The
            // flat bonus joins after rounding, so its own fraction survives.
            var x = ori_value_ * (1f + add_percent_);
            switch (float_to_int_type_)
            {
                // Cuts toward zero: -22.5 becomes -22.
                case EnumFloatToIntType.FLOOR: final_value_ = add_value_ + MathF.Truncate(x); break;
                case EnumFloatToIntType.ROUND: final_value_ = add_value_ + MathF.Round(x, MidpointRounding.ToEven); break;
                case EnumFloatToIntType.CEIL: final_value_ = add_value_ + MathF.Ceiling(x); break;
                // An unknown rounding leaves the last result in place.
            }
        }
        else
        {
            // The same inputs give (15 + 2) * 1.5 = 25.5; no rounding applies in this order.
            final_value_ = (ori_value_ + add_value_) * (1f + add_percent_);
        }
        // Includes the percentage's share and any rounding, not just the flat bonus: 24 - 15 = 9.
        total_add_value_ = final_value_ - ori_value_;
        is_dirty_ = false;
    }
}
