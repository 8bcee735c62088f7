using ostrum;

namespace gameplay;

/// <summary>The host's entry point for parsing its configuration tables on worker threads.</summary>
public class ConfigManager : Singleton<ConfigManager>
{
    public static ConfigParser<AudioConfig> audio_config = new();

    public static void ParseConfig()
    {
        var watch = new StopWatch();
        watch.Start();
        var parser = new MultiThreadConfigParser();
        parser.Begin(1);
        parser.Load(audio_config, "AudioConfig");
        parser.Complete();
        watch.Stamp("parse config over!");
    }
}
