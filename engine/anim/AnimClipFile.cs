/*
 * Builds an AnimClip from JSON text in one pass over the parsed document. FromJson takes the lists
 * through Items, turns each entry into an object with ReadCurve or ReadEvent, and adds it to the
 * clip, whose own methods check the curves and sort the events. The helpers throw without knowing
 * the file, and FromJson puts its name in front of their messages. Members it does not look up are
 * ignored.
 */
using System.Numerics;
using System.Text.Json;

namespace engine;

/// <summary>
/// Reads a clip file (".anim.json"):
/// { "length": seconds (default: the last key), "wrapMode": "ONCE" | "LOOP" | "HOLD_LAST",
///   "curves": [ { "path": "Child/Name" ("" the animated object), "property": "POSITION" | "ROTATION" |
///                 "SCALE" | "ALPHA" | "COLOR", "interpolation": "LINEAR" | "STEP" | "CUBIC_SPLINE",
///                 "keys": [ [time, value...], ... ] } ],
///   "events": [ { "time": seconds, "functionName": "AnimEvent", "stringParameter": "...",
///                 "intParameter": 0, "floatParameter": 0 } ] }.
/// A key is its time followed by the value's numbers (a cubic spline key: in-tangent, value,
/// out-tangent); a rotation key of a straight or stepped curve may give Euler degrees (three numbers).
/// </summary>
public static class AnimClipFile
{
    /// <summary>
    /// The clip's name comes from the caller, not from the JSON; file serves only error messages.
    /// </summary>
    public static AnimClip FromJson(string json, string file, string name)
    {
        using (var doc = ContentJson.Parse(json, file))
        {
            var root = doc.RootElement;
            // Checked first because looking up a property on anything but an object throws, and
            // this line lies outside the try that adds the file name.
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"{file}: a clip is a JSON object");
            var clip = new AnimClip { name = name };
            try
            {
                if (root.TryGetProperty("wrapMode", out var wrap)) clip.wrapMode = ParseName<EnumAnimWrap>(wrap, "wrapMode");
                foreach (var c in Items(root, "curves")) clip.AddCurve(ReadCurve(c));
                foreach (var e in Items(root, "events")) clip.AddEvent(ReadEvent(e));
                // Read after the curves, because AddCurve has by then grown the clip to its last
                // key. A given length can extend the clip but not cut it: with a last key at 2 s,
                // 1.5 gives 2 and 3 gives 3.
                if (root.TryGetProperty("length", out var length))
                {
                    var seconds = length.GetSingle();
                    // A number too large for a float reads as infinity, which this rejects.
                    if (!float.IsFinite(seconds) || seconds < 0) throw new FormatException($"length {seconds} is not a time");
                    clip.length = MathF.Max(seconds, clip.length);
                }
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException)
            {
                throw new FormatException($"{file}: {e.Message}", e);
            }
            return clip;
        }
    }

    private static AnimCurve ReadCurve(JsonElement c)
    {
        var path = c.TryGetProperty("path", out var p) ? p.GetString() ?? "" : "";
        if (!c.TryGetProperty("property", out var prop)) throw new FormatException($"curve '{path}' has no property");
        var property = ParseName<EnumAnimProperty>(prop, "property");
        var interpolation = c.TryGetProperty("interpolation", out var i) ? ParseName<EnumCurveInterpolation>(i, "interpolation") : EnumCurveInterpolation.LINEAR;
        // Numbers expected after the time: 3 for a linear position, 4 for a linear rotation, 12
        // for a cubic spline rotation.
        var per = AnimCurve.ComponentsOf(property) * (interpolation == EnumCurveInterpolation.CUBIC_SPLINE ? 3 : 1);
        // Spline keys carry tangents, which are rates of change and cannot be converted as angles
        // are.
        var eulerAllowed = property == EnumAnimProperty.ROTATION && interpolation != EnumCurveInterpolation.CUBIC_SPLINE;
        var times = new List<float>();
        var values = new List<float>();
        var k = 0;
        foreach (var key in Items(c, "keys"))
        {
            // An empty key gives -1, which matches neither form; the error message shows it as 0.
            var n = key.GetArrayLength() - 1;
            // A quaternion has four numbers, so three can only mean Euler degrees here. Both forms
            // store four floats, so one curve may mix them.
            if (n == 3 && eulerAllowed)
            {
                times.Add(key[0].GetSingle());
                var q = MathEx.FromEulerDegrees(new Vector3(key[1].GetSingle(), key[2].GetSingle(), key[3].GetSingle()));
                values.AddRange([q.X, q.Y, q.Z, q.W]);
            }
            else if (n == per)
            {
                times.Add(key[0].GetSingle());
                for (var j = 1; j <= n; j++) values.Add(key[j].GetSingle());
            }
            else
            {
                throw new FormatException($"curve '{path}' {property}: key {k} needs a time and {per} numbers, not {Math.Max(n, 0)}");
            }
            k++;
        }
        // The constructor rejects times that fall or are not finite; equal times pass, and so does
        // a curve without keys.
        return new AnimCurve(path, property, interpolation, times.ToArray(), values.ToArray());
    }

    /// <summary>
    /// Only functionName is required; the rest default to 0 or an empty text. Entries may come in
    /// any order, since AddEvent inserts by time.
    /// </summary>
    private static AnimClipEvent ReadEvent(JsonElement e)
    {
        var time = e.TryGetProperty("time", out var t) ? t.GetSingle() : 0f;
        if (!float.IsFinite(time) || time < 0) throw new FormatException($"event time {time} is not a time");
        var function = e.TryGetProperty("functionName", out var f) ? f.GetString() ?? "" : "";
        if (function.Length == 0) throw new FormatException("an event has no functionName");
        var parameter = e.TryGetProperty("stringParameter", out var s) ? s.GetString() ?? "" : "";
        var integer = e.TryGetProperty("intParameter", out var n) ? n.GetInt32() : 0;
        var number = e.TryGetProperty("floatParameter", out var x) ? x.GetSingle() : 0f;
        if (!float.IsFinite(number)) throw new FormatException($"event '{function}': floatParameter {number} is not a number");
        return new AnimClipEvent(time, function, parameter) { intParameter = integer, floatParameter = number };
    }

    private static JsonElement.ArrayEnumerator Items(JsonElement o, string name)
    {
        // A missing list yields a default enumerator, over which foreach runs zero times. An
        // explicit null is not a list and fails below.
        if (!o.TryGetProperty(name, out var list)) return default;
        if (list.ValueKind != JsonValueKind.Array) throw new FormatException($"\"{name}\" must be a list");
        return list.EnumerateArray();
    }

    /// <summary>
    /// Case is ignored, so "loop" gives LOOP. Enum.TryParse also accepts numbers written as text,
    /// and IsDefined turns away those that match no member.
    /// </summary>
    private static T ParseName<T>(JsonElement v, string what) where T : struct, Enum =>
        v.ValueKind == JsonValueKind.String && Enum.TryParse<T>(v.GetString(), ignoreCase: true, out var parsed) && Enum.IsDefined(parsed)
            ? parsed
            : throw new FormatException($"{what} '{v.GetRawText()}' is not one of {string.Join(", ", Enum.GetNames<T>())}");
}
