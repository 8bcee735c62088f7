using engine;

namespace ostrum;

/// <summary>A pool of audio-source components living on one scene object, shared by the sounds played there.</summary>
public class AudioSourcePool : Pool<AudioSource>
{
    private readonly SceneObject attach_obj_;

    /// <summary>A pool of <paramref name="cap"/> idle sources, first filled with the sources already on <paramref name="attachObj"/>.</summary>
    public AudioSourcePool(SceneObject attachObj, int cap) : base(cap)
    {
        attach_obj_ = attachObj;
        var present = new List<AudioSource>();
        attachObj.GetComponents(present);
        foreach (var source in present)
            if (!Add(source)) break;
    }

    public SceneObject attachObj => attach_obj_;

    protected override AudioSource? OnCreate()
    {
        if (attach_obj_.IsNull()) return null;
        var source = attach_obj_.AddComponent<AudioSource>();
        source.playOnStart = false;
        return source;
    }

    protected override void OnDestroy(AudioSource t) => SceneObject.Destroy(t);

    public string GetStateStr() =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "cap: {0} pool: {1}  total_create: {2}", cap, count, activeCount);
}
