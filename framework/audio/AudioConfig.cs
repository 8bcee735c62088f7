namespace ostrum;

/// <summary>One row of the "AudioConfig" table: a sound, its clips (drawn by weight) and its limits.</summary>
public class AudioConfig : Config
{
    public string KeyName = "";
    public string Name = "";
    public string ABName = "";
    public WeightTable<string> Clips = new();
    public bool IsLoop;
    public bool IsMusic;
    public int Max;
    public float MinInterval;
    public int Group;
    public List<int> ExclusiveAudios = new();
}
