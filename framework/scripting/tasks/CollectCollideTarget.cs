using engine;

namespace ostrum;

/// <summary>
/// For <see cref="duration"/> seconds, switches on the owner's attach points named in
/// <see cref="attachNames"/> and collects the objects whose colliders enter their trigger volumes
/// into <see cref="storeList"/>: those marked by an <see cref="Identify"/> of <see cref="typeName"/>
/// (on the collider's object or its nearest ancestor that has one), the owner only with
/// <see cref="enableSelf"/>, each once per run, or once per entry with <see cref="enableRepeat"/>.
/// The volumes are switched off again when the time is up, or when the task is ended before.
/// </summary>
public class CollectCollideTarget : ActionTask
{
    public List<string> attachNames = new();
    public float duration = 0.2f;
    public string typeName = "Entity";
    public bool enableRepeat;
    public bool enableSelf;
    public SharedSceneObjectList storeList = new();

    private readonly List<SceneObject> collected_ = new();
    private AttachPointMap? map_;
    private bool looked_up_;
    private bool registered_;
    private float time_left_;
    private Action<Collider>? on_enter_;

    /// <summary>The objects collected in this run, each once.</summary>
    public IReadOnlyList<SceneObject> collected => collected_;

    public override void OnStart()
    {
        Register(true);
        storeList.Value.Clear();
        collected_.Clear();
        time_left_ = duration;
    }

    public override EnumTaskStatus OnUpdate()
    {
        time_left_ -= GameTime.deltaTime;
        if (time_left_ > 0) return EnumTaskStatus.RUNNING;
        Register(false);
        return EnumTaskStatus.SUCCESS;
    }

    // Ended early (the tree stopped, a parallel failed): the volumes must not go on adding targets.
    public override void OnEnd() => Register(false);

    private void Register(bool on)
    {
        if (registered_ == on) return;
        registered_ = on;
        if (!looked_up_)
        {
            looked_up_ = true;
            map_ = OwnerParts.AttachPoints(this);
        }
        if (map_.IsNull()) return;
        on_enter_ ??= OnTriggerEnter;
        foreach (var name in attachNames)
        {
            var point = map_!.Get(name);
            if (point is null || point.sceneObject.IsNull()) continue;
            var listener = ComponentEventListener.Get(point.sceneObject)!;
            if (on) listener.onTriggerEnter += on_enter_;
            else listener.onTriggerEnter -= on_enter_;
            point.sceneObject.SetActive(on);
        }
    }

    private void OnTriggerEnter(Collider c)
    {
        var id = c.GetComponentInParent<Identify>();
        if (id is null || id.typeName != typeName) return;
        var hit = id.sceneObject;
        if (hit == sceneObject && !enableSelf) return;
        if (!enableRepeat)
        {
            if (collected_.Contains(hit)) return;
            collected_.Add(hit);
        }
        EngineLog.Log("damage target " + hit.name);
        storeList.Value.Add(hit);
    }
}
