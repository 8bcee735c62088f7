/*
 * Turns a parsed tree asset into live variables and tasks for one BehaviorTree. Build makes the
 * declared variables, then BuildNode makes each task, sets its fields and recurses into its
 * children. BehaviorTree registers the finished tasks afterwards and calls FillEmptyShared on
 * each, which also covers roots made in code.
 */
namespace engine;

/// <summary>Makes the tasks and variables of one tree from its asset; reflection runs here only, never per tick.</summary>
internal static class BehaviorTreeBuilder
{
    /// <summary>The root task, with the asset's variables (and those its bindings name) added to <paramref name="tree"/>.</summary>
    public static BehaviorTask Build(BehaviorTreeAsset asset, BehaviorTree tree)
    {
        var ctx = new FieldReader.Context(asset.file, null);
        // Variables must exist before the nodes, or a binding would make a default one through
        // VariableFor and the task would hold a different instance from the declared variable.
        foreach (var v in asset.variables)
        {
            var variable = NewVariable(v.type, v.name);
            if (v.value is { } value) variable.SetValue(FieldReader.Convert(value, variable.valueType, ctx, "variable '" + v.name + "'"));
            tree.AddVariable(variable);
        }
        return BuildNode(asset.root, tree, ctx);
    }

    private static BehaviorTask BuildNode(BehaviorNodeData node, BehaviorTree tree, FieldReader.Context ctx)
    {
        var task = (BehaviorTask)Activator.CreateInstance(node.type)!;
        foreach (var (fieldName, value) in node.fields)
        {
            // Not null for nodes from BehaviorTreeFile, which rejects unknown fields with this
            // same lookup.
            var field = BehaviorTreeFile.FindField(node.type, fieldName)!;
            var what = $"node {node.path} ({node.type.Name}) field '{fieldName}'";
            if (!typeof(SharedVariable).IsAssignableFrom(field.FieldType))
            {
                field.SetValue(task, FieldReader.Convert(value, field.FieldType, ctx, what));
                continue;
            }
            // Fields bound to the same name receive the same instance, so a value one task writes
            // is seen by the others.
            if (BehaviorTreeFile.SharedName(value) is { } shared)
            {
                field.SetValue(task, tree.VariableFor(shared, field.FieldType));
                continue;
            }
            // A plain value gets an unnamed variable that belongs to this task alone and is not
            // listed in the tree.
            var own = NewVariable(field.FieldType, "");
            own.SetValue(FieldReader.Convert(value, own.valueType, ctx, what));
            field.SetValue(task, own);
        }
        // Runs after the field loop, since the asset may set the name as an ordinary field.
        if (task.name.Length == 0) task.name = node.type.Name;
        if (task is ParentTask parent)
        {
            foreach (var c in node.children) parent.AddChild(BuildNode(c, tree, ctx));
        }
        return task;
    }

    internal static SharedVariable NewVariable(Type type, string name)
    {
        var v = (SharedVariable)Activator.CreateInstance(type)!;
        v.name = name;
        v.isShared = name.Length > 0;
        return v;
    }

    /// <summary>Gives every shared field a task left empty a variable of its own, so tasks never meet a null variable.</summary>
    public static void FillEmptyShared(BehaviorTask task)
    {
        // An abstract type cannot be instantiated, so such a field stays null.
        foreach (var f in SharedFieldsOf(task.GetType()))
            if (f.GetValue(task) is null && !f.FieldType.IsAbstract) f.SetValue(task, NewVariable(f.FieldType, ""));
    }

    /// <summary>
    /// Keyed by task type and shared by all trees, hence the lock around each access.
    /// </summary>
    private static readonly Dictionary<Type, System.Reflection.FieldInfo[]> shared_fields_ = new();

    private static System.Reflection.FieldInfo[] SharedFieldsOf(Type type)
    {
        lock (shared_fields_)
        {
            if (shared_fields_.TryGetValue(type, out var found)) return found;
            var list = new List<System.Reflection.FieldInfo>();
            const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
            // Each level is asked for its own fields because reflection omits a base class's
            // private fields when queried on the derived type.
            for (var t = type; t is not null && t != typeof(BehaviorTask); t = t.BaseType)
                foreach (var f in t.GetFields(flags))
                    if (typeof(SharedVariable).IsAssignableFrom(f.FieldType) && !f.IsInitOnly) list.Add(f);
            return shared_fields_[type] = list.ToArray();
        }
    }
}
