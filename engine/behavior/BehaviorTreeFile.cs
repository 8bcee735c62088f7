using System.Reflection;
using System.Text.Json;

namespace engine;

/// <summary>
/// Reads a tree file (".tree.json"):
/// { "variables": [ { "name": "Target", "type": "SceneObject" }, { "name": "Speed", "type": "Float", "value": 2 } ],
///   "root": { "type": "Sequence", "name": "Main", "children": [
///       { "type": "MoveToTarget", "moveTarget": { "shared": "Target" }, "stopDistance": 1.5 }, ... ] } }.
/// A node's "type" names a task class (full or short name; "Sequence" also finds SequenceTask);
/// its other keys are the task's public fields, in the same forms as template fields. A field of a
/// shared kind takes a plain value or { "shared": name }, the tree's variable of that name (made
/// with the kind's default when the file does not declare it). Variable kinds are Float, Int, Bool,
/// String, Vector2, Vector3, Vector4, Vector2Int, Vector3Int, Color, Quaternion, SceneObject,
/// Material, Transform and SceneObjectList. Everything is checked here, so a bad file fails to load
/// with the node and field it trips on rather than at play.
/// </summary>
public static class BehaviorTreeFile
{
    public const string Suffix = ".tree.json";

    public static BehaviorTreeAsset Read(string json, string file, string name)
    {
        using (var doc = ContentJson.Parse(json, file))
        {
            var top = doc.RootElement;
            if (top.ValueKind != JsonValueKind.Object) throw new FormatException($"{file}: a tree is a JSON object");
            var variables = new List<BehaviorVariableData>();
            var kinds = new Dictionary<string, Type>(StringComparer.Ordinal);
            if (top.TryGetProperty("variables", out var vars))
            {
                if (vars.ValueKind != JsonValueKind.Array) throw new FormatException($"{file}: \"variables\" must be a list");
                foreach (var v in vars.EnumerateArray()) variables.Add(ReadVariable(v, file, kinds));
            }
            if (!top.TryGetProperty("root", out var root)) throw new FormatException($"{file}: the tree has no \"root\" node");
            var rootNode = ReadNode(root, "root", file, kinds);
            return new BehaviorTreeAsset(file, rootNode, variables) { name = name };
        }
    }

    /// <summary>The task class a node's "type" names, or null.</summary>
    public static Type? FindTaskType(string typeName)
    {
        if (typeName.Length == 0) return null;
        return TypeRegistry.Find(typeName, typeof(BehaviorTask)) ?? TypeRegistry.Find(typeName + "Task", typeof(BehaviorTask));
    }

    /// <summary>The shared variable class of a kind ("Float" or "SharedFloat"), or null.</summary>
    public static Type? FindVariableType(string kind)
    {
        if (kind.Length == 0) return null;
        return TypeRegistry.Find("Shared" + kind, typeof(SharedVariable)) ?? TypeRegistry.Find(kind, typeof(SharedVariable));
    }

    /// <summary>The public (or serialized) field of a task a file may set, or null.</summary>
    internal static FieldInfo? FindField(Type t, string fieldName)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var cur = t; cur is not null && cur != typeof(object); cur = cur.BaseType)
        {
            var f = cur.GetField(fieldName, flags);
            if (f is null) continue;
            if ((f.IsPublic || f.GetCustomAttribute<SerializedFieldAttribute>() is not null) && !f.IsInitOnly && !f.IsLiteral) return f;
            return null;
        }
        return null;
    }

    /// <summary>The variable name of a {"shared": name} value, or null for a plain value.</summary>
    internal static string? SharedName(JsonElement v) =>
        v.ValueKind == JsonValueKind.Object && v.TryGetProperty("shared", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;

    private static BehaviorVariableData ReadVariable(JsonElement v, string file, Dictionary<string, Type> kinds)
    {
        if (v.ValueKind != JsonValueKind.Object) throw new FormatException($"{file}: a variable is an object with a name and a type");
        var varName = v.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() ?? "" : "";
        if (varName.Length == 0) throw new FormatException($"{file}: a variable has no name");
        var kind = v.TryGetProperty("type", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString() ?? "" : "";
        var type = FindVariableType(kind)
            ?? throw new FormatException($"{file}: variable '{varName}': '{kind}' is not a variable kind");
        if (!kinds.TryAdd(varName, type)) throw new FormatException($"{file}: variable '{varName}' is declared twice");
        JsonElement? value = null;
        if (v.TryGetProperty("value", out var val))
        {
            TryConvert(val, ValueTypeOf(type), file, "variable '" + varName + "'");
            value = val.Clone();
        }
        return new BehaviorVariableData(varName, type, value);
    }

    private static BehaviorNodeData ReadNode(JsonElement node, string path, string file, Dictionary<string, Type> kinds)
    {
        if (node.ValueKind != JsonValueKind.Object) throw new FormatException($"{file}: node {path} is not an object");
        var typeName = node.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() ?? "" : "";
        var type = FindTaskType(typeName)
            ?? throw new FormatException($"{file}: node {path}: '{typeName}' is not a task type");
        if (type.GetConstructor(Type.EmptyTypes) is null) throw new FormatException($"{file}: node {path}: {type.Name} cannot be made (no parameterless constructor)");
        var where = $"{file}: node {path} ({type.Name})";
        var fields = new List<(string, JsonElement)>();
        var children = new List<BehaviorNodeData>();
        foreach (var p in node.EnumerateObject())
        {
            if (p.Name == "type") continue;
            if (p.Name == "children")
            {
                if (p.Value.ValueKind != JsonValueKind.Array) throw new FormatException($"{where}: \"children\" must be a list");
                var i = 0;
                foreach (var c in p.Value.EnumerateArray()) children.Add(ReadNode(c, path + "/" + i++, file, kinds));
                continue;
            }
            var field = FindField(type, p.Name) ?? throw new FormatException($"{where}: {type.Name} has no field '{p.Name}'");
            var shared = SharedName(p.Value);
            var isShared = typeof(SharedVariable).IsAssignableFrom(field.FieldType);
            if (shared is not null && isShared)
            {
                if (shared.Length == 0) throw new FormatException($"{where}: field '{p.Name}' is bound to a variable with no name");
                if (field.FieldType.IsAbstract) throw new FormatException($"{where}: field '{p.Name}' has no single variable kind");
                if (!kinds.TryAdd(shared, field.FieldType) && kinds[shared] != field.FieldType)
                    throw new FormatException($"{where}: field '{p.Name}' is {SharedVariable.KindOf(field.FieldType)}, but variable '{shared}' is {SharedVariable.KindOf(kinds[shared])}");
            }
            else if (shared is not null)
            {
                throw new FormatException($"{where}: field '{p.Name}' is not of a shared kind and cannot be bound to variable '{shared}'");
            }
            else
            {
                TryConvert(p.Value, isShared ? ValueTypeOf(field.FieldType) : field.FieldType, file, $"node {path} ({type.Name}) field '{p.Name}'");
            }
            fields.Add((p.Name, p.Value.Clone()));
        }
        var isParent = typeof(ParentTask).IsAssignableFrom(type);
        if (!isParent && children.Count > 0) throw new FormatException($"{where}: a {type.Name} has no children");
        if (typeof(DecoratorTask).IsAssignableFrom(type) && children.Count != 1)
            throw new FormatException($"{where}: a decorator takes one child, not {children.Count}");
        return new BehaviorNodeData(type, path, fields, children);
    }

    internal static Type ValueTypeOf(Type sharedType)
    {
        for (var t = sharedType; t is not null; t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(SharedValue<>)) return t.GetGenericArguments()[0];
        throw new FormatException($"{sharedType.Name} holds no value");
    }

    // Values that name assets are resolved when a tree is made, through the resource layer; the rest
    // are converted now so a bad number or vector is reported with the file.
    private static void TryConvert(JsonElement value, Type type, string file, string what)
    {
        if (RefersToAssets(type)) return;
        FieldReader.Convert(value, type, new FieldReader.Context(file, null), what);
    }

    private static bool RefersToAssets(Type type)
    {
        if (typeof(EngineObject).IsAssignableFrom(type) || typeof(Transform).IsAssignableFrom(type)) return true;
        if (type.IsArray) return RefersToAssets(type.GetElementType()!);
        return type.IsGenericType && type.GetGenericArguments().Any(RefersToAssets);
    }
}
