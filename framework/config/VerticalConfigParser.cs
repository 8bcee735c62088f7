/*
 * Sets members of a caller's object by reflection, one text line at a time. HandleLine drops
 * comment and leading lines, then HandleField splits the rest and picks one of three routes: a
 * named function whose result goes into the field, a "Parse" + key method that fills the object
 * itself, or a plain conversion of one cell. Both method routes share FindTextMethod. Column
 * positions and the running line count persist between loads, so SetColumn must be called before
 * the lines it should affect.
 */
using System.Reflection;

namespace ostrum;

/// <summary>
/// Fills one object from a vertical table: one field per line (key, unused, function, values...).
/// It never throws; every problem is logged and the next line is read. Methods named by a line
/// must be public instance methods of <typeparamref name="T"/> taking only texts.
/// </summary>
public class VerticalConfigParser<T> : FileLineReader, IConfigParser where T : class
{
    private const string StructSuffix = "Struct";
    private const string ListSuffix = "List";

    private readonly char spliter_;
    /// <summary>
    /// Zero-based cell positions; by default cell 0 is the key, 2 the function and 3 the first
    /// value, while cell 1 is not read.
    /// </summary>
    private int key_index_;
    private int func_index_ = 2;
    private int data_index_ = 3;
    private readonly T data_;
    private readonly int ignore_lines_;
    private int line_;

    public VerticalConfigParser(T obj, int ignorelines = 0, char spliter = ',')
    {
        data_ = obj;
        ignore_lines_ = ignorelines;
        spliter_ = spliter;
    }

    public T data => data_;

    /// <summary>
    /// A negative func turns the function route off, a negative key makes HandleField ignore the
    /// lines, and a negative dataStart leaves the value list empty.
    /// </summary>
    public void SetColumn(int key, int func, int dataStart)
    {
        key_index_ = key;
        func_index_ = func;
        data_index_ = dataStart;
    }

    /// <summary>Does nothing: the line count goes on, so a second load skips no header lines.</summary>
    public void Clear()
    {
    }

    public override void HandleLine(string str)
    {
        base.HandleLine(str);
        if (str.StartsWith('#')) return;
        // Blank lines count here but '#' lines do not: with ignore_lines_ at 2, a comment, a title
        // and a blank line use up both skips.
        line_ += 1;
        if (line_ <= ignore_lines_) return;
        HandleField(str);
    }

    private void HandleField(string str)
    {
        if (str.Length == 0) return;
        var cells = str.Split(spliter_);
        if (key_index_ < 0 || key_index_ >= cells.Length) return;
        var key = cells[key_index_];
        // With data_index_ 3, "hp,,,10,20" gives "10" and "20", and a line of three cells gives an
        // empty array. Trailing empty cells count as values, which matters for the argument count.
        var values = data_index_ >= 0 && data_index_ < cells.Length ? cells[data_index_..] : [];

        var func = func_index_ >= 0 && func_index_ < cells.Length ? cells[func_index_] : "";
        // A function cell wins over the key's suffix, so a key ending in "List" can still be
        // filled from a function's result.
        if (func.Length > 0)
        {
            ConvertWithFunc(key, func, values);
            return;
        }
        if (key.EndsWith(StructSuffix, StringComparison.Ordinal) || key.EndsWith(ListSuffix, StringComparison.Ordinal))
        {
            InvokeFiller(key, str, values, fullError: key.EndsWith(StructSuffix, StringComparison.Ordinal));
            return;
        }
        // A line too short to hold a value leaves the field as it was, without a log entry.
        if (data_index_ < 0 || cells.Length < data_index_ + 1) return;
        SetPlainField(key, cells[data_index_]);
    }

    private void ConvertWithFunc(string key, string func, string[] values)
    {
        var method = FindTextMethod(func, values.Length, out var anyByName);
        if (!anyByName)
        {
            LogSystem.Error("ConvertWithFunc failed! not find parse function " + func + " with key " + key);
            return;
        }
        try
        {
            // The field is looked up before the function runs, so an unknown key causes no call.
            // Throwing here hands the problem to the catch below, which logs it.
            var field = typeof(T).GetField(key, BindingFlags.Public | BindingFlags.Instance)
                ?? throw new MissingFieldException(typeof(T).Name, key);
            if (method is null) throw new TargetParameterCountException($"{func} does not take {values.Length} text argument(s)");
            field.SetValue(data_, method.Invoke(data_, values));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogSystem.Error("converter filed " + key + " from func " + func + " failed! detail:" + Inner(e).Message);
        }
    }

    /// <summary>
    /// The method's return value is dropped; it has to store its results in the object itself.
    /// </summary>
    private void InvokeFiller(string key, string line, string[] values, bool fullError)
    {
        var name = "Parse" + key;
        var method = FindTextMethod(name, values.Length, out var anyByName);
        if (!anyByName)
        {
            LogSystem.Error("struct which not find parser " + name);
            return;
        }
        try
        {
            if (method is null) throw new TargetParameterCountException($"{name} does not take {values.Length} text argument(s)");
            method.Invoke(data_, values);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            var inner = Inner(e);
            LogSystem.Error("invoke " + name + " failed! row:" + line + "\n" + (fullError ? inner.ToString() : inner.Message));
        }
    }

    private void SetPlainField(string key, string value)
    {
        var field = typeof(T).GetField(key, BindingFlags.Public | BindingFlags.Instance);
        if (field is null || field.IsInitOnly)
        {
            LogSystem.Error("config struct which not find property " + key);
            return;
        }
        try
        {
            // For bool only the exact text "0" gives false; PlainConverters.ParseBool is not used.
            // Other types throw on bad text or an unsupported type, and the catch logs it.
            object converted = field.FieldType == typeof(bool) ? value != "0" : PlainConverters.Convert(field.FieldType, value);
            field.SetValue(data_, converted);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogSystem.Error("converter filed " + key + " from value " + value + " failed! detail:" + e.Message);
        }
    }

    /// <summary>
    /// A public instance method of T named <paramref name="name"/> whose parameters are all texts and
    /// number <paramref name="argCount"/>; <paramref name="anyByName"/> tells whether one of that name exists at all.
    /// </summary>
    private static MethodInfo? FindTextMethod(string name, int argCount, out bool anyByName)
    {
        anyByName = false;
        foreach (var m in typeof(T).GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != name || m.IsGenericMethodDefinition || m.DeclaringType == typeof(object)) continue;
            var ps = m.GetParameters();
            var allText = true;
            foreach (var p in ps) allText &= p.ParameterType == typeof(string);
            if (!allText) continue;
            // Set before the count is compared, so callers can tell a wrong number of arguments
            // (null result, true here) from a missing method.
            anyByName = true;
            if (ps.Length == argCount) return m;
        }
        return null;
    }

    /// <summary>
    /// Invoke wraps an exception thrown by the called method; unwrapping it makes the log show the
    /// real cause.
    /// </summary>
    private static Exception Inner(Exception e) => e is TargetInvocationException { InnerException: { } inner } ? inner : e;
}
