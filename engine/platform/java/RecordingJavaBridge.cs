namespace engine;

/// <summary>
/// A Java bridge with no Java behind it: every call is kept, with its typed arguments, so the code
/// that talks to Java classes can be run and checked on a desktop. Objects it creates and static
/// object fields it reads are handles with fresh ids. Main thread only.
/// </summary>
public sealed class RecordingJavaBridge : IJavaBridge
{
    private readonly List<JavaCall> calls_ = new();
    private int next_id_ = 1;

    public IReadOnlyList<JavaCall> calls => calls_;

    public void Clear() => calls_.Clear();

    public JavaObject NewObject(string className, params object?[] args)
    {
        JavaBridge.CheckArgs(className, args);
        var created = new JavaObject(className, next_id_++);
        calls_.Add(new JavaCall(EnumJavaCallKind.NEW_OBJECT, className, "<init>", args, created));
        return created;
    }

    public void Call(JavaObject target, string method, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(target);
        JavaBridge.CheckArgs(method, args);
        calls_.Add(new JavaCall(EnumJavaCallKind.CALL, target.className, method, args, target));
    }

    public void CallStatic(string className, string method, params object?[] args)
    {
        JavaBridge.CheckArgs(method, args);
        calls_.Add(new JavaCall(EnumJavaCallKind.CALL_STATIC, className, method, args));
    }

    public JavaObject? GetStaticObject(string className, string field)
    {
        var value = new JavaObject(className + "." + field, next_id_++);
        calls_.Add(new JavaCall(EnumJavaCallKind.GET_STATIC, className, field, [], value));
        return value;
    }
}
