/*
 * Turns parsed JSON into field values by reflection. Fill walks the properties of one JSON object,
 * finds the field for each and stores what Convert returns; Convert wraps ConvertCore, which picks
 * a reading by the field's type and calls Fill again for nested plain objects. One Context travels
 * through the whole read and holds the queue of postponed work. Fields whose JSON holds a
 * reference wait in that queue when there is a template root, so the caller has to run
 * ResolveDeferred once the object tree is complete.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace engine;

/// <summary>
/// Fills public fields of components, settings and plain records from JSON. Vectors and colours are
/// arrays; enums are names; {"ref": "a/b"} points at an object or component of the same template;
/// {"asset": "name", "bundle": "b"} names an asset, resolved through <see cref="SceneFiles.assetResolver"/>;
/// a plain object of a field may name a derived type with "$type".
/// Field reads happen at load time only, so reflection here is fine.
/// </summary>
public static class FieldReader
{
    /// <summary>Where a read happens: the file (for messages) and the template root that references resolve against.</summary>
    public sealed class Context(string file, SceneObject? root)
    {
        /// <summary>
        /// Starts the error messages, and Convert looks for it at the front of a message to tell
        /// whether an error has already been given its place.
        /// </summary>
        public string file { get; } = file;
        /// <summary>
        /// While this is null nothing is deferred, and a "ref" value fails in ReadReference.
        /// </summary>
        public SceneObject? root { get; set; } = root;

        /// <summary>An unknown field fails the read instead of being logged and skipped.</summary>
        public bool strict { get; init; }
        /// <summary>
        /// Field writes waiting for the tree, in the order they were met; they stay unset until
        /// ResolveDeferred runs.
        /// </summary>
        internal readonly List<Action> deferred = new();
    }

    /// <summary>
    /// Writes just the fields the JSON names, so the others keep the values their constructor or
    /// initialisers gave them.
    /// </summary>
    public static void Fill(object target, JsonElement json, Context ctx)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw new FormatException($"{ctx.file}: expected an object of fields for {target.GetType().Name}");
        foreach (var p in json.EnumerateObject())
        {
            // Names starting with '$' are directives such as "$type", which is read before Fill is
            // called; they are not fields.
            if (p.Name.StartsWith('$')) continue;
            var field = FindField(target.GetType(), p.Name);
            if (field is null)
            {
                if (ctx.strict) throw new FormatException($"{ctx.file}: {target.GetType().Name} has no field '{p.Name}'");
                EngineLog.Error($"{ctx.file}: {target.GetType().Name} has no field '{p.Name}'");
                continue;
            }
            var value = p.Value;
            // Tested ahead of the general path because ReadReference accepts only "ref" and
            // "asset" objects and would reject an "atlas" one.
            if (field.FieldType == typeof(Sprite) && value.ValueKind == JsonValueKind.Object && value.TryGetProperty("atlas", out var atlasName))
            {
                // A sprite of an atlas arrives when the game has loaded the atlas, maybe frames later.
                var spriteName = value.TryGetProperty("sprite", out var sn) ? sn.GetString() ?? "" : "";
                var owner = target;
                // The field is written inside the callback, so it keeps its old value until then;
                // a null atlas sets it to null.
                SpriteAtlasRequests.Request(atlasName.GetString() ?? "", atlas => field.SetValue(owner, atlas?.GetSprite(spriteName)), owner as EngineObject);
                continue;
            }
            // The whole field is postponed even if a single element deep inside holds a reference,
            // so a list is never stored half resolved.
            if (ctx.root is not null && ContainsRef(value))
            {
                // References need the whole tree; read this field once everything exists.
                ctx.deferred.Add(() => field.SetValue(target, Convert(value, field.FieldType, ctx, field.Name)));
                continue;
            }
            field.SetValue(target, Convert(value, field.FieldType, ctx, field.Name));
        }
    }

    /// <summary>Runs the reads that waited for the whole tree.</summary>
    public static void ResolveDeferred(Context ctx)
    {
        // By index: a plain object read now may defer a reference of its own, which runs after it.
        for (var i = 0; i < ctx.deferred.Count; i++) ctx.deferred[i]();
        // Emptied so that a later call with the same context does not write these fields again.
        ctx.deferred.Clear();
    }

    /// <summary>The field a content file's key fills: public, or marked serialized, and not read-only.</summary>
    internal static FieldInfo? FindField(Type t, string name)
    {
        // Static fields, and so constants, are left out because only Instance is asked for.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var cur = t; cur is not null && cur != typeof(object); cur = cur.BaseType)
        {
            // Climbs one class at a time because reflection on a derived type does not return the
            // private fields of its bases; the most derived match wins. Names are case-sensitive.
            var f = cur.GetField(name, flags | BindingFlags.DeclaredOnly);
            if (f is not null && (f.IsPublic || f.GetCustomAttribute<SerializedFieldAttribute>() is not null) && !f.IsInitOnly) return f;
        }
        return null;
    }

    /// <summary>
    /// Searches to any depth: {"targets": [{"ref": "a"}]} counts through its object, array and
    /// inner object. A property called "ref" is enough, whatever its value.
    /// </summary>
    private static bool ContainsRef(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Object => v.TryGetProperty("ref", out _) || v.EnumerateObject().Any(p => ContainsRef(p.Value)),
        JsonValueKind.Array => v.EnumerateArray().Any(ContainsRef),
        _ => false,
    };

    /// <summary>
    /// Adds the file and field name to a failure. A message that already starts with the file
    /// passes unchanged, so an error in a nested object names the innermost field, not each field
    /// around it.
    /// </summary>
    public static object? Convert(JsonElement v, Type type, Context ctx, string what)
    {
        try
        {
            return ConvertCore(v, type, ctx);
        }
        catch (FormatException e) when (!e.Message.StartsWith(ctx.file, StringComparison.Ordinal))
        {
            throw new FormatException($"{ctx.file}: field '{what}': {e.Message}", e);
        }
        catch (Exception e) when (e is not FormatException)
        {
            throw new FormatException($"{ctx.file}: field '{what}' cannot be read as {type.Name}: {e.Message}", e);
        }
    }

    /// <summary>
    /// The first matching test wins, so the order matters: engine objects must be caught as
    /// references before the plain-object code at the end, which would construct a new one.
    /// </summary>
    private static object? ConvertCore(JsonElement v, Type type, Context ctx)
    {
        // JSON null gives a value type its default, so an int becomes 0, while an int? or a class
        // becomes null.
        if (v.ValueKind == JsonValueKind.Null) return type.IsValueType ? Activator.CreateInstance(type) : null;
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null) type = nullable;

        // Other JSON kinds are kept as their raw text, so 12 is read as "12".
        if (type == typeof(string)) return v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText();
        if (type == typeof(bool)) return v.GetBoolean();
        if (type.IsEnum)
            return v.ValueKind == JsonValueKind.String ? Enum.Parse(type, v.GetString()!, ignoreCase: true) : Enum.ToObject(type, v.GetInt64());
        // Whole numbers pass through long and ChangeType checks the range: 300 for a byte
        // overflows, and Convert reports it as a FormatException. A fraction such as 1.5 for an
        // int fails too.
        if (type.IsPrimitive || type == typeof(decimal))
            return IsIntegral(type)
                ? System.Convert.ChangeType(v.GetInt64(), type, CultureInfo.InvariantCulture)
                : System.Convert.ChangeType(v.GetDouble(), type, CultureInfo.InvariantCulture);
        if (type == typeof(Vector2)) { var a = Floats(v, 2); return new Vector2(a[0], a[1]); }
        if (type == typeof(Vector3)) { var a = Floats(v, 3); return new Vector3(a[0], a[1], a[2]); }
        if (type == typeof(Vector4)) { var a = Floats(v, 4); return new Vector4(a[0], a[1], a[2], a[3]); }
        if (type == typeof(Quaternion))
        {
            var a = Floats(v, 3, 4);
            // Three numbers are Euler angles in degrees; four are the quaternion's x, y, z, w as
            // they stand.
            return a.Length == 3 ? MathEx.FromEulerDegrees(new Vector3(a[0], a[1], a[2])) : new Quaternion(a[0], a[1], a[2], a[3]);
        }
        // Only the array form is handled here; a JSON object falls through to the plain-object
        // code and is filled by field name.
        if (type == typeof(Vector2Int) && v.ValueKind == JsonValueKind.Array) { var a = Ints(v, 2); return new Vector2Int(a[0], a[1]); }
        if (type == typeof(Vector3Int) && v.ValueKind == JsonValueKind.Array) { var a = Ints(v, 3); return new Vector3Int(a[0], a[1], a[2]); }
        if (IsColour(type)) return ReadColour(v, type);
        if (typeof(EngineObject).IsAssignableFrom(type) || typeof(Transform).IsAssignableFrom(type)) return ReadReference(v, type, ctx);
        if (type.IsArray)
        {
            var items = v.EnumerateArray().Select(e => ConvertCore(e, type.GetElementType()!, ctx)).ToArray();
            // The converted items sit in an object array, which a typed field would not accept,
            // hence the copy into an array of the element type.
            var arr = Array.CreateInstance(type.GetElementType()!, items.Length);
            for (var i = 0; i < items.Length; i++) arr.SetValue(items[i], i);
            return arr;
        }
        if (type.IsGenericType && typeof(IList).IsAssignableFrom(type))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            var elem = type.GetGenericArguments()[0];
            foreach (var e in v.EnumerateArray()) list.Add(ConvertCore(e, elem, ctx));
            return list;
        }
        // A plain object may name a derived type of the field's: {"$type": "Name", ...}.
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("$type", out var typeName))
        {
            var named = TypeRegistry.Find(typeName.GetString() ?? "", type)
                ?? throw new FormatException($"'{typeName.GetString()}' is not a kind of {type.Name}");
            type = named;
        }
        else if (type.IsAbstract || type.IsInterface)
        {
            throw new FormatException($"{type.Name} is abstract: name the kind with \"$type\"");
        }
        // A class needs a parameterless constructor. A struct is boxed here, and Fill writes into
        // that same box.
        var obj = Activator.CreateInstance(type)!;
        Fill(obj, v, ctx);
        return obj;
    }

    /// <summary>
    /// Meaningful only after the caller has established a primitive or decimal type; bool has been
    /// handled by then.
    /// </summary>
    private static bool IsIntegral(Type t) => t != typeof(float) && t != typeof(double) && t != typeof(decimal);

    private static int[] Ints(JsonElement v, int n)
    {
        var a = v.EnumerateArray().Select(e => e.GetInt32()).ToArray();
        if (a.Length != n) throw new FormatException($"expected {n} integers, got {a.Length}");
        return a;
    }

    /// <summary>
    /// The max argument is a second accepted length, not an upper bound: (3, 4) takes 3 or 4
    /// numbers and refuses 5. Its default of -1 matches no length.
    /// </summary>
    private static float[] Floats(JsonElement v, int n, int max = -1)
    {
        var a = v.EnumerateArray().Select(e => e.GetSingle()).ToArray();
        if (a.Length != n && a.Length != max) throw new FormatException($"expected {n} numbers, got {a.Length}");
        return a;
    }

    // A colour is any struct with float fields r, g, b, a; written [r, g, b, a?] (0..1) or "#RRGGBB(AA)".
    private static bool IsColour(Type t) =>
        t.IsValueType && t.GetField("r") is { FieldType: var ft } && ft == typeof(float) && t.GetField("a") is not null;

    private static object ReadColour(JsonElement v, Type type)
    {
        // Alpha stays 1, fully opaque, unless the text has 8 digits or the array a fourth number.
        float r, g, b, a = 1f;
        if (v.ValueKind == JsonValueKind.String)
        {
            var hex = v.GetString()!.TrimStart('#');
            if (hex.Length is not (6 or 8)) throw new FormatException($"colour '{v.GetString()}' is not #RRGGBB or #RRGGBBAA");
            // Reads two hex digits from position i and scales them to 0..1: "80" is 128, giving
            // about 0.502.
            float Byte(int i) => int.Parse(hex.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
            r = Byte(0); g = Byte(2); b = Byte(4);
            if (hex.Length == 8) a = Byte(6);
        }
        else
        {
            var f = Floats(v, 3, 4);
            r = f[0]; g = f[1]; b = f[2];
            if (f.Length == 4) a = f[3];
        }
        // Held as object so that the four SetValue calls change one box; a struct variable would
        // be boxed afresh, and its copy changed, at each call.
        object c = Activator.CreateInstance(type)!;
        type.GetField("r")!.SetValue(c, r);
        type.GetField("g")!.SetValue(c, g);
        type.GetField("b")!.SetValue(c, b);
        type.GetField("a")!.SetValue(c, a);
        return c;
    }

    private static object? ReadReference(JsonElement v, Type type, Context ctx)
    {
        if (v.ValueKind != JsonValueKind.Object) throw new FormatException("a reference is {\"ref\": path} or {\"asset\": name, \"bundle\": bundle}");
        if (v.TryGetProperty("ref", out var refPath))
        {
            var root = ctx.root ?? throw new FormatException("an object reference is only valid inside a template or scene");
            var path = refPath.GetString() ?? "";
            // An empty path or "." means the root itself; other paths are looked up from it, and a
            // miss throws.
            var target = path is "" or "." ? root : root.Find(path)
                ?? throw new FormatException($"reference '{path}' names no object under '{root.name}'");
            // A field typed EngineObject receives the scene object, not one of its components.
            if (type == typeof(SceneObject) || type == typeof(EngineObject)) return target;
            if (typeof(Transform).IsAssignableFrom(type)) return target.transform;
            return target.GetComponent(type) ?? throw new FormatException($"object '{path}' has no {type.Name}");
        }
        if (v.TryGetProperty("asset", out var assetName))
        {
            var bundle = v.TryGetProperty("bundle", out var b) ? b.GetString() : null;
            var asset = SceneFiles.assetResolver(bundle, assetName.GetString() ?? "", type);
            // Unlike a broken "ref", a missing asset is logged and leaves the field null, so the
            // rest of the file still loads.
            if (asset is null) EngineLog.Error($"{ctx.file}: asset '{assetName.GetString()}' of bundle '{bundle ?? "(built-in)"}' not found");
            return asset;
        }
        throw new FormatException("a reference is {\"ref\": path} or {\"asset\": name, \"bundle\": bundle}");
    }
}
