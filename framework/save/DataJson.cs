/*
 * Turns an object graph into JSON text and back by reflection, with one field list per type
 * driving both directions. Writing goes from ToJson to WriteObject, which hands each field to
 * WriteValue; that calls itself for list elements and returns to WriteObject for nested records.
 * Reading mirrors this with ReadInto and ReadValue, entered from Overwrite for an existing object
 * or FromJson for a new one. IsWritable decides which field types take part, so a type accepted
 * there needs a matching branch in both WriteValue and ReadValue. The only shared state is the
 * field cache.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using engine;

namespace ostrum;

/// <summary>
/// The JSON form of saved data objects: public instance fields and fields marked
/// <see cref="SerializedFieldAttribute"/>, by name, base class first. Numbers, booleans, texts,
/// enums (as numbers), arrays, lists and nested plain records are written; other field types
/// (dictionaries, engine objects, delegates) are skipped. Reading overwrites the fields the JSON
/// names and leaves the others; a text that is not JSON or a value of the wrong kind throws.
/// </summary>
public static class DataJson
{
    /// <summary>
    /// Reflection runs once per type and the resulting array is handed to later callers as is, so
    /// they must not change it.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fields_ = new();

    public static string ToJson(object o)
    {
        ArgumentNullException.ThrowIfNull(o);
        using var buffer = new MemoryStream();
        // The writer buffers its output, so it has to be disposed, and thereby flushed, before the
        // stream's bytes are read below.
        using (var w = new Utf8JsonWriter(buffer))
        {
            WriteObject(w, o);
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Overwrites the fields of <paramref name="target"/> that <paramref name="json"/> names.</summary>
    public static void Overwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        // A struct passed as object arrives as a boxed copy, so the caller's own value would stay
        // unchanged.
        if (target.GetType().IsValueType)
            throw new ArgumentException("a value type cannot be overwritten in place; use FromJson", nameof(target));
        using var doc = JsonDocument.Parse(json);
        ReadInto(doc.RootElement, target);
    }

    public static T FromJson<T>(string json) where T : new()
    {
        using var doc = JsonDocument.Parse(json);
        // Boxing once lets the reflection calls fill the same copy that is unboxed at the end,
        // which makes structs work here.
        object box = new T();
        ReadInto(doc.RootElement, box);
        return (T)box;
    }

    /// <summary>
    /// Walks up to the root type, then reverses the chain. DeclaredOnly lists a field in its own
    /// class's turn and also reaches private fields of base classes, which a lookup on the derived
    /// type would not return.
    /// </summary>
    internal static FieldInfo[] FieldsOf(Type t) => fields_.GetOrAdd(t, static type =>
    {
        var chain = new List<Type>();
        for (var cur = type; cur is not null && cur != typeof(object) && cur != typeof(ValueType); cur = cur.BaseType) chain.Add(cur);
        chain.Reverse();
        var list = new List<FieldInfo>();
        foreach (var c in chain)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute), false) || f.IsInitOnly) continue;
                if (!f.IsPublic && f.GetCustomAttribute<SerializedFieldAttribute>() is null) continue;
                if (!IsWritable(f.FieldType)) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });

    /// <summary>
    /// Judges the declared type, not the value held; arrays and lists qualify only if their element
    /// type does, so List&lt;int[]&gt; passes and int[,] does not.
    /// </summary>
    private static bool IsWritable(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return t != typeof(IntPtr) && t != typeof(UIntPtr);
        if (typeof(Delegate).IsAssignableFrom(t) || typeof(EngineObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t)) return false;
        if (t.IsArray) return t.GetArrayRank() == 1 && IsWritable(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsWritable(t.GetGenericArguments()[0]);
        // Must come after the string, array and List<> tests, since those types are enumerable too
        // and would be rejected here.
        if (typeof(IEnumerable).IsAssignableFrom(t) || t.IsInterface || t.IsAbstract || t.IsPointer) return false;
        // ReadValue creates nested records with Activator, so a class needs a public parameterless
        // constructor.
        return t.IsValueType || t.GetConstructor(Type.EmptyTypes) is not null;
    }

    private static void WriteObject(Utf8JsonWriter w, object o)
    {
        w.WriteStartObject();
        foreach (var f in FieldsOf(o.GetType()))
        {
            w.WritePropertyName(f.Name);
            WriteValue(w, f.GetValue(o), f.FieldType);
        }
        w.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter w, object? v, Type t)
    {
        if (t == typeof(string))
        {
            // A missing text is saved as the empty text, so it reads back as a text.
            w.WriteStringValue((string?)v ?? "");
            return;
        }
        if (v is null)
        {
            w.WriteNullValue();
            return;
        }
        if (t.IsEnum) t = Enum.GetUnderlyingType(t);
        switch (v)
        {
            case bool b: w.WriteBooleanValue(b); return;
            // JSON numbers cannot express NaN or the infinities, so they go out as text that
            // ReadValue parses back. These guarded cases must stay ahead of the plain float and
            // double ones.
            case float f when !float.IsFinite(f): w.WriteStringValue(f.ToString("R", CultureInfo.InvariantCulture)); return;
            case double d when !double.IsFinite(d): w.WriteStringValue(d.ToString("R", CultureInfo.InvariantCulture)); return;
            case float f: w.WriteNumberValue(f); return;
            case double d: w.WriteNumberValue(d); return;
            case decimal m: w.WriteNumberValue(m); return;
            case char c: w.WriteStringValue(c.ToString()); return;
            case ulong u: w.WriteNumberValue(u); return;
        }
        // The integer types left here fit in a long; a plain ulong was handled above because it
        // may not.
        if (t.IsPrimitive || v.GetType().IsEnum)
        {
            w.WriteNumberValue(Convert.ToInt64(v, CultureInfo.InvariantCulture));
            return;
        }
        if (v is IList list)
        {
            // The element type comes from the declaration because an element may be null, and a
            // null string must still be written as empty text.
            var elem = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
            w.WriteStartArray();
            foreach (var e in list) WriteValue(w, e, elem);
            w.WriteEndArray();
            return;
        }
        WriteObject(w, v);
    }

    private static void ReadInto(JsonElement json, object target)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw new FormatException($"saved data of {target.GetType().Name} is not a JSON object");
        // Every value is read before any is set, so a bad field leaves the object as it was.
        var fields = FieldsOf(target.GetType());
        var values = new object?[fields.Length];
        // Tells a field missing from the JSON from one whose value was read as null.
        var present = new bool[fields.Length];
        for (var i = 0; i < fields.Length; i++)
        {
            var f = fields[i];
            if (!json.TryGetProperty(f.Name, out var v)) continue;
            try
            {
                values[i] = ReadValue(v, f.FieldType);
                present[i] = true;
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException or ArgumentException)
            {
                // A failure inside a nested record is wrapped again at each outer level, so the
                // message names the path of fields down to the bad value.
                throw new FormatException($"saved field '{f.Name}' of {target.GetType().Name} cannot be read as {f.FieldType.Name}: {e.Message}", e);
            }
        }
        for (var i = 0; i < fields.Length; i++)
            if (present[i]) fields[i].SetValue(target, values[i]);
        // Nested records were completed while the values were being read, so their callbacks run
        // before that of the object holding them.
        if (target is IDeserializeCallback callback) callback.OnAfterDeserialize();
    }

    private static object? ReadValue(JsonElement v, Type t)
    {
        // Null becomes empty text for a string, the default for a value type (0 for an int) and
        // null for other types.
        if (v.ValueKind == JsonValueKind.Null) return t == typeof(string) ? "" : t.IsValueType ? Activator.CreateInstance(t) : null;
        if (t == typeof(string)) return v.GetString();
        if (t == typeof(bool)) return v.GetBoolean();
        if (t == typeof(char))
        {
            var s = v.GetString() ?? "";
            return s.Length == 1 ? s[0] : throw new FormatException($"'{s}' is not one character");
        }
        if (t == typeof(float)) return v.ValueKind == JsonValueKind.String ? float.Parse(v.GetString()!, CultureInfo.InvariantCulture) : v.GetSingle();
        if (t == typeof(double)) return v.ValueKind == JsonValueKind.String ? double.Parse(v.GetString()!, CultureInfo.InvariantCulture) : v.GetDouble();
        if (t == typeof(decimal)) return v.GetDecimal();
        if (t == typeof(ulong)) return v.GetUInt64();
        if (t.IsEnum) return Enum.ToObject(t, v.GetInt64());
        // ChangeType checks the range: 300 for a byte field overflows, which ReadInto reports as a
        // format error instead of storing a truncated 44.
        if (t.IsPrimitive) return Convert.ChangeType(v.GetInt64(), t, CultureInfo.InvariantCulture);
        if (t.IsArray)
        {
            var elem = t.GetElementType()!;
            var arr = Array.CreateInstance(elem, v.GetArrayLength());
            var i = 0;
            foreach (var e in v.EnumerateArray()) arr.SetValue(ReadValue(e, elem), i++);
            return arr;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elem = t.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(t)!;
            foreach (var e in v.EnumerateArray()) list.Add(ReadValue(e, elem));
            return list;
        }
        // Nested records are read into a new object (boxed for a struct, so its fields can be set).
        var obj = Activator.CreateInstance(t)!;
        ReadInto(v, obj);
        return obj;
    }
}
