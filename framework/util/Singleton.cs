namespace ostrum;

/// <summary>A lazily created single instance reached through <see cref="instance"/>. Main thread only.</summary>
public class Singleton<T> where T : class, new()
{
    protected static T? instance_;

    public static T instance => instance_ ??= new T();
}
