namespace engine;

/// <summary>
/// The Java bridge the engine offers. A desktop has no Java, so the bridge here is a
/// <see cref="RecordingJavaBridge"/> that keeps every call; a phone build installs its own.
/// </summary>
public static class JavaBridge
{
    /// <summary>The engine's player class on Android, whose static field holds the running activity.</summary>
    public const string PlayerClassName = "com.ostrum.engine.GamePlayer";

    public const string CurrentActivityField = "currentActivity";

    private static IJavaBridge? instance_;

    public static IJavaBridge instance
    {
        get => instance_ ??= new RecordingJavaBridge();
        set => instance_ = value;
    }

    /// <summary>The Android activity the game runs in, taken from the engine's player class.</summary>
    public static JavaObject? currentActivity => instance.GetStaticObject(PlayerClassName, CurrentActivityField);

    /// <summary>Throws for an argument Java cannot receive as it stands.</summary>
    public static void CheckArgs(string member, object?[] args)
    {
        foreach (var a in args)
        {
            if (a is null or bool or int or long or float or double or string or JavaObject) continue;
            throw new ArgumentException($"Java call {member}: an argument of type {a.GetType().Name} cannot be passed to Java");
        }
    }
}
