using System.Runtime.InteropServices;

namespace testkit;

/// <summary>
/// Points the sound library at a device that plays into nothing (.ci/alsa-null.conf), unless the
/// environment already names a configuration: window tests then open a real audio device on any
/// machine, with or without a sound card, and never make a noise. Test assemblies call this from a
/// module initialiser, before any window opens; child processes inherit it.
/// </summary>
public static partial class NullAudio
{
    public const string Variable = "ALSA_CONFIG_PATH";

    public static void UseUnlessSet()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)) || !OperatingSystem.IsLinux()) return;
        var config = Path.Combine(Repo.root, ".ci", "alsa-null.conf");
        if (!File.Exists(config)) return;
        // The sound library reads the native environment; processes this one starts read the managed one.
        SetNative(Variable, config, 1);
        Environment.SetEnvironmentVariable(Variable, config);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNative(string name, string value, int overwrite);
}
