/*
 * Lets component-model code turn decimal text into a masked EInt32 and back: ConvertFrom trims a
 * string and hands it to Parse, ConvertTo uses the struct's own invariant ToString, and other
 * types fall through to the base converter.
 */
using System.ComponentModel;
using System.Globalization;

namespace ostrum;

/// <summary>Reads an <see cref="EInt32"/> from decimal text the way an integer column is read.</summary>
public class EInt32Converter : TypeConverter
{
    /// <summary>
    /// Ignores the current culture; empty or non-numeric text throws FormatException, and a number
    /// outside the int range throws OverflowException.
    /// </summary>
    public static EInt32 Parse(string text) =>
        new(int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture));

    public override bool CanConvertFrom(ITypeDescriptorContext? context, Type sourceType) =>
        sourceType == typeof(string) || base.CanConvertFrom(context, sourceType);

    public override object? ConvertFrom(ITypeDescriptorContext? context, CultureInfo? culture, object value) =>
        value is string s ? Parse(s.Trim()) : base.ConvertFrom(context, culture, value);

    public override bool CanConvertTo(ITypeDescriptorContext? context, Type? destinationType) =>
        destinationType == typeof(string) || base.CanConvertTo(context, destinationType);

    public override object? ConvertTo(ITypeDescriptorContext? context, CultureInfo? culture, object? value, Type destinationType) =>
        destinationType == typeof(string) && value is EInt32 e ? e.ToString() : base.ConvertTo(context, culture, value, destinationType);
}
