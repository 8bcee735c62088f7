using System.Numerics;
using engine;

namespace ostrum;

/// <summary>
/// One configured effect of a model: which template (bundle and asset), where it plays, for how
/// long, and whether one instance is kept and shown again. Played and stopped by id through the
/// model's <see cref="EffectPlayerManager"/>; several sit on one object.
/// </summary>
public class EffectPlayer : Component
{
    /// <summary>Effect id, unique within its manager.</summary>
    public int id;
    public string desc = "";
    /// <summary>Effects of the same manager that stop when this one plays.</summary>
    public List<int> mutexIDs = new();
    /// <summary>Where the effect plays.</summary>
    public Transform? playPos;
    /// <summary>Local offset when following, added in world space otherwise.</summary>
    public Vector3 offset;
    /// <summary>Local scale of the instance when following.</summary>
    public Vector3 localScale = Vector3.One;
    /// <summary>Bundle of the effect template.</summary>
    public string effectPath = "";
    /// <summary>Asset name of the effect template.</summary>
    public string effectAsset = "";
    /// <summary>Keep one instance and show it again instead of making one per play.</summary>
    public bool isReuse;
    /// <summary>With <see cref="isReuse"/>: a play while playing restarts the effect.</summary>
    public bool enableReplay;
    /// <summary>Seconds after which the instance is hidden, recycled or destroyed; 0 or less: never.</summary>
    public float lifeTime;
    /// <summary>Attach the instance to <see cref="playPos"/>.</summary>
    public bool isFollow = true;
    /// <summary>Take instances from the pool manager instead of instantiating them.</summary>
    public bool isPoolEffect = true;

    private bool is_stop_forever_;
    private SceneObject? effect_obj_;
    private bool is_playing_;
    private Timer? life_timer_;

    /// <summary>The effect counts as playing (from a play until a stop; a lifetime's end does not change it).</summary>
    public bool isPlaying => is_playing_;

    /// <summary>Stopped for good: no play starts again.</summary>
    public bool isStopForever => is_stop_forever_;

    /// <summary>The kept instance of a reused effect, or null.</summary>
    public SceneObject? effectObj => effect_obj_;

    public void Play()
    {
        if (is_stop_forever_) return;
        if (is_playing_)
        {
            if (!isReuse)
            {
                CreateInstance();
                return;
            }
            if (!enableReplay) return;
        }
        else
        {
            is_playing_ = true;
            if (!isReuse)
            {
                CreateInstance();
                return;
            }
        }
        Reuse();
    }

    /// <summary>Ends the play and hides the kept instance; once <paramref name="isForever"/> was given, no play starts again. Instances made per play end by their lifetime.</summary>
    public void Stop(bool isForever)
    {
        if (!is_stop_forever_) is_stop_forever_ = isForever;
        if (!is_playing_) return;
        is_playing_ = false;
        if (!effect_obj_.IsNull()) effect_obj_!.SetActive(false);
    }

    private void Reuse()
    {
        if (effect_obj_.IsNull())
        {
            CreateInstance();
            return;
        }
        Timer.Cancel(life_timer_);
        SetLifeTimer(effect_obj_!);
        if (!effect_obj_!.activeSelf)
        {
            // Its particle systems start by themselves when it becomes active.
            effect_obj_.SetActive(true);
            return;
        }
        effect_obj_.GetComponentInChildren<ParticleSystem>()?.Restart();
    }

    private void CreateInstance()
    {
        var obj = isPoolEffect
            ? PoolManager.GetOrCreate(effectPath, effectAsset, null)
            : ResourceManager.instance.Instantiate(effectPath, effectAsset, null);
        if (obj is null) return;
        // Without a play position the effect plays at the player's own object rather than failing.
        var at = playPos ?? transform;
        var t = obj.transform;
        if (isFollow)
        {
            t.SetParent(at);
            t.localPosition = offset;
            t.localRotation = Quaternion.Identity;
            t.localScale = localScale;
        }
        else
        {
            t.position = at.position + offset;
            t.rotation = at.rotation;
        }
        if (isReuse) effect_obj_ = obj;
        SetLifeTimer(obj);
    }

    private void SetLifeTimer(SceneObject obj)
    {
        if (!(lifeTime > 0)) return;
        Timer? timer = null;
        timer = Timer.Register(lifeTime, () =>
        {
            if (life_timer_ == timer) life_timer_ = null;
            if (isReuse)
            {
                if (!effect_obj_.IsNull()) effect_obj_!.SetActive(false);
                return;
            }
            if (obj.IsNull()) return;
            if (isPoolEffect) PoolManager.Recycle(obj);
            else SceneObject.Destroy(obj);
        });
        life_timer_ = timer;
    }

    /// <summary>Copies the configuration to another player, its play position found at the same path under the other's object.</summary>
    public void CopyTo(EffectPlayer other)
    {
        other.id = id;
        other.desc = desc;
        other.mutexIDs ??= new List<int>();
        other.mutexIDs.Clear();
        other.mutexIDs.AddRange(mutexIDs);
        other.offset = offset;
        other.localScale = localScale;
        other.effectPath = effectPath;
        other.effectAsset = effectAsset;
        other.isReuse = isReuse;
        other.enableReplay = enableReplay;
        other.isFollow = isFollow;
        other.lifeTime = lifeTime;
        other.isPoolEffect = isPoolEffect;
        if (playPos is null)
        {
            other.playPos = null;
            return;
        }
        var path = playPos.IsChildOf(transform) ? EngineUtils.PathBelow(playPos, transform) : playPos.sceneObject.name;
        other.playPos = path.Length == 0 ? other.transform : other.transform.Find(path);
        if (other.playPos is null)
            EngineLog.Error(string.Format("copy playPos failed! not find same playPos {0} on the gameObject {1}!", path, other.sceneObject.name));
    }
}
