namespace engine;

/// <summary>
/// The engine's way into Java classes on Android: construct an object by class name, call its
/// methods or a class's static methods by name, read a static object field. Arguments are typed
/// values (bool, int, long, float, double, string or a <see cref="JavaObject"/>); the bridge passes
/// each with its own Java type, so an int and a double are different calls.
/// </summary>
public interface IJavaBridge
{
    JavaObject NewObject(string className, params object?[] args);

    void Call(JavaObject target, string method, params object?[] args);

    void CallStatic(string className, string method, params object?[] args);

    JavaObject? GetStaticObject(string className, string field);
}
