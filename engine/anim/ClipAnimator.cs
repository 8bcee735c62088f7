using System.Reflection;

namespace engine;

/// <summary>
/// Plays clips of its clip set on its scene object: advances the playhead by scaled game time times
/// <see cref="speed"/> each frame, applies the clip's wrap mode, fires the clip's events, which call
/// the named method on the object's components (a method with no parameter, or one that takes the
/// event's text, integer, number or the event itself),
/// and poses the objects the clip's curves name (paths below this object) as the playhead stands:
/// their position, rotation, scale, alpha or colour. With a <see cref="stateMachine"/> it moves between
/// the machine's states instead: each plays a clip, and transitions on its parameters (triggers,
/// bools, integers, floats) or at a clip's end cross-fade from one clip into the next. One layer runs:
/// layer 0 of the queries.
/// </summary>
public sealed class ClipAnimator : Component
{
    private static readonly Dictionary<(Type, string), MethodInfo?> receivers_ = new();
    private readonly List<Component> receiver_snapshot_ = new();
    // Each clip's curve targets, found once per clip so a frame only writes transforms.
    private readonly Dictionary<AnimClip, Transform?[]> targets_ = new(ReferenceEqualityComparer.Instance);
    private AnimClip? current_;
    private float time_;
    private bool playing_;
    private bool fresh_;

    public AnimClipSet? clipSet;

    /// <summary>Clips named in a template (clip files); with no clip set, they become the animator's set when it is created.</summary>
    public List<AnimClip> clips = new();

    /// <summary>The states the animator moves between; null plays clips by name only.</summary>
    public AnimStateMachine? stateMachine;

    private AnimStatePlayer? states_;

    public float speed = 1f;

    /// <summary>Name of a clip played when the component starts; empty plays nothing.</summary>
    public string defaultClip = "";

    public AnimClip? currentClip => current_;

    /// <summary>Seconds into the current clip; past the end for a clip that holds its last frame.</summary>
    public float time => time_;

    /// <summary>
    /// The playhead as a fraction of the clip length; 1 at and after the end of a clip that does not loop.
    /// Setting it jumps the playhead: the events it jumps over, and those at the new time, do not fire.
    /// </summary>
    public float normalizedTime
    {
        get => current_ is null || current_.length <= 0 ? 0 : time_ / current_.length;
        set
        {
            if (current_ is null || !float.IsFinite(value)) return;
            time_ = MathF.Max(0, value) * current_.length;
            fresh_ = false;
        }
    }

    public bool isPlaying => playing_;

    /// <summary>Starts a clip of the set from its beginning; false (and nothing changes) when the set has none of that name.</summary>
    public bool Play(string clipName)
    {
        var clip = clipSet?.Find(clipName);
        if (clip is null) return false;
        Play(clip);
        return true;
    }

    /// <summary>Starts a clip from its beginning, whether or not it is in the set.</summary>
    public void Play(AnimClip clip)
    {
        current_ = clip;
        time_ = 0;
        playing_ = true;
        fresh_ = true;
    }

    public void Stop() => playing_ = false;

    protected override void OnCreate()
    {
        if (clipSet is null && clips.Count > 0) clipSet = new AnimClipSet { clips = new List<AnimClip>(clips) };
    }

    protected override void OnStart()
    {
        if (States() is not null) return;
        if (defaultClip.Length > 0 && current_ is null) Play(defaultClip);
    }

    protected override void OnUpdate()
    {
        if (States() is { } states)
        {
            states.Update(GameTime.deltaTime * speed);
            return;
        }
        var wasPlaying = playing_;
        Advance(GameTime.deltaTime * speed);
        // A clip that ended this frame still shows its last pose.
        if (wasPlaying && current_ is not null && !isDestroyed) Sample(current_, time_);
    }

    // ---- the state machine ----

    /// <summary>The machine's run, made (in its default state) on first need and again when the machine is changed.</summary>
    private AnimStatePlayer? States()
    {
        if (stateMachine is null)
        {
            states_ = null;
            return null;
        }
        if (states_ is not null && states_.machine == stateMachine) return states_;
        states_ = new AnimStatePlayer(this, stateMachine);
        states_.Start();
        return states_;
    }

    /// <summary>The state machine's hash of a state name, as <see cref="AnimStateInfo.nameHash"/> gives it.</summary>
    public static int StringToHash(string name) => AnimStateMachine.NameToHash(name);

    public void SetTrigger(string name) => States()?.SetTrigger(name);

    public void ResetTrigger(string name) => States()?.ResetTrigger(name);

    public void SetBool(string name, bool value) => States()?.SetBool(name, value);

    public void SetInteger(string name, int value) => States()?.SetInteger(name, value);

    public void SetFloat(string name, float value) => States()?.SetFloat(name, value);

    public bool GetBool(string name) => States()?.GetBool(name) ?? false;

    public int GetInteger(string name) => States()?.GetInteger(name) ?? 0;

    public float GetFloat(string name) => States()?.GetFloat(name) ?? 0f;

    /// <summary>The state of a layer; during a transition, the state being left. Only layer 0 exists.</summary>
    public AnimStateInfo GetCurrentStateInfo(int layer) => layer == 0 ? States()?.CurrentInfo() ?? default : default;

    /// <summary>The state a transition of the layer is entering; empty when none is under way.</summary>
    public AnimStateInfo GetNextStateInfo(int layer) => layer == 0 ? States()?.NextInfo() ?? default : default;

    public bool IsInTransition(int layer) => layer == 0 && (States()?.inTransition ?? false);

    /// <summary>True when layer 0 of the machine has a state of that name.</summary>
    public bool HasState(int layer, int stateHash)
    {
        if (layer != 0 || stateMachine is null) return false;
        foreach (var st in stateMachine.states)
            if (AnimStateMachine.NameToHash(st.name) == stateHash) return true;
        return false;
    }

    /// <summary>Jumps into a state of the machine at its start; false when there is none of that name.</summary>
    public bool PlayState(string stateName) => States()?.Jump(stateName) ?? false;

    /// <summary>Cross-fades into a state of the machine; false when there is none of that name.</summary>
    public bool CrossFade(string stateName, float seconds) => States()?.CrossFade(stateName, seconds) ?? false;

    /// <summary>Poses the objects of the current clip as they stand at the playhead, at once rather than at the next frame.</summary>
    public void Sample() => Sample(time_);

    /// <summary>Poses the objects of the current clip as they stand at a time, without moving the playhead.</summary>
    public void Sample(float time)
    {
        if (current_ is not null) Sample(current_, time);
    }

    /// <summary>Poses the objects a clip's curves name as they stand at a time (seconds from its start).</summary>
    public void Sample(AnimClip clip, float time) => Sample(clip, time, 1f);

    /// <summary>
    /// Poses the objects a clip names as they stand at a time, <paramref name="weight"/> of the way from
    /// how they stand now (0 leaves them, 1 sets the clip's values): the blend of a cross-fade.
    /// </summary>
    public void Sample(AnimClip clip, float time, float weight)
    {
        var curves = clip.curves;
        if (curves.Count == 0) return;
        var w = Math.Clamp(weight, 0f, 1f);
        var whole = w >= 1f;
        var targets = TargetsOf(clip);
        for (var i = 0; i < curves.Count; i++)
        {
            var target = targets[i];
            if (target is null) continue;
            var curve = curves[i];
            var o = target.sceneObject;
            switch (curve.property)
            {
                case EnumAnimProperty.POSITION:
                    var p = curve.SampleVector3(time);
                    if (!whole) p = System.Numerics.Vector3.Lerp(target is RectTransform r ? new System.Numerics.Vector3(r.anchoredPosition, target.localPosition.Z) : target.localPosition, p, w);
                    SetPosition(target, p);
                    break;
                case EnumAnimProperty.ROTATION:
                    var q = curve.SampleQuaternion(time);
                    target.localRotation = whole ? q : System.Numerics.Quaternion.Slerp(target.localRotation, q, w);
                    break;
                case EnumAnimProperty.SCALE:
                    var sc = curve.SampleVector3(time);
                    target.localScale = whole ? sc : System.Numerics.Vector3.Lerp(target.localScale, sc, w);
                    break;
                case EnumAnimProperty.ALPHA:
                    var alpha = curve.SampleFloat(time);
                    if (!whole && AlphaOf(o) is { } a) alpha = a + (alpha - a) * w;
                    SetAlpha(o, alpha);
                    break;
                case EnumAnimProperty.COLOR:
                    var to = curve.SampleColor(time);
                    if (!whole && ColorOf(o) is { } c) to = new ColorF(c.r + (to.r - c.r) * w, c.g + (to.g - c.g) * w, c.b + (to.b - c.b) * w, c.a + (to.a - c.a) * w);
                    SetColor(o, to);
                    break;
            }
        }
    }

    private static float? AlphaOf(SceneObject o) =>
        o.GetComponent<CanvasGroup>() is { } group ? group.alpha
        : o.GetComponent<UIGraphic>() is { } graphic ? graphic.color.a
        : o.GetComponent<SpriteRenderer>() is { } sprite ? sprite.color.a : null;

    private static ColorF? ColorOf(SceneObject o) =>
        o.GetComponent<UIGraphic>() is { } graphic ? graphic.color
        : o.GetComponent<SpriteRenderer>() is { } sprite ? sprite.color : null;

    // UI rectangles are laid out by their anchored position, which is what a UI clip moves.
    private static void SetPosition(Transform target, System.Numerics.Vector3 p)
    {
        if (target is RectTransform rt) rt.anchoredPosition = new System.Numerics.Vector2(p.X, p.Y);
        else target.localPosition = p;
    }

    // A canvas group fades its whole subtree; a lone graphic or sprite fades itself.
    private static void SetAlpha(SceneObject o, float alpha)
    {
        if (o.GetComponent<CanvasGroup>() is { } group) group.alpha = alpha;
        else if (o.GetComponent<UIGraphic>() is { } graphic) graphic.color = graphic.color with { a = alpha };
        else if (o.GetComponent<SpriteRenderer>() is { } sprite) sprite.color = sprite.color with { a = alpha };
    }

    private static void SetColor(SceneObject o, ColorF c)
    {
        if (o.GetComponent<UIGraphic>() is { } graphic) graphic.color = c;
        else if (o.GetComponent<SpriteRenderer>() is { } sprite) sprite.color = c;
    }

    private Transform?[] TargetsOf(AnimClip clip)
    {
        if (targets_.TryGetValue(clip, out var found) && found.Length == clip.curves.Count) return found;
        var curves = clip.curves;
        var targets = new Transform?[curves.Count];
        for (var i = 0; i < curves.Count; i++)
        {
            var path = curves[i].path;
            targets[i] = path.Length == 0 ? transform : transform.Find(path);
            // Said once per clip: the curve then drives nothing on this object.
            if (targets[i] is null) EngineLog.Error($"clip '{clip.name}' on '{sceneObject.name}': no object '{path}' for its {curves[i].property} curve");
        }
        targets_[clip] = targets;
        return targets;
    }

    /// <summary>Moves the playhead forward, firing every event it passes.</summary>
    public void Advance(float delta)
    {
        var clip = current_;
        if (!playing_ || clip is null || delta < 0) return;
        var from = time_;
        var includeFrom = fresh_;
        fresh_ = false;
        var to = from + delta;
        switch (clip.wrapMode)
        {
            case EnumAnimWrap.ONCE:
                if (to >= clip.length)
                {
                    to = clip.length;
                    playing_ = false;
                }
                time_ = to;
                Fire(clip, from, to, includeFrom);
                break;
            case EnumAnimWrap.LOOP when clip.length > 0:
                // A long frame may pass several cycles; each cycle fires its events once.
                var cycles = 0;
                while (to >= clip.length && cycles++ < 64 && current_ == clip)
                {
                    Fire(clip, from, clip.length, includeFrom);
                    to -= clip.length;
                    from = 0;
                    includeFrom = true;
                }
                if (to >= clip.length) to %= clip.length;
                time_ = to;
                if (current_ == clip) Fire(clip, from, to, includeFrom);
                break;
            default:
                time_ = to;
                Fire(clip, from, to, includeFrom);
                break;
        }
    }

    private void Fire(AnimClip clip, float from, float to, bool includeFrom)
    {
        var events = clip.events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.time > to) break;
            if (e.time < from || (e.time == from && !includeFrom)) continue;
            Send(clip, e);
            // A receiver may have played another clip or destroyed the object.
            if (current_ != clip || isDestroyed) return;
        }
    }

    private void Send(AnimClip clip, AnimClipEvent e)
    {
        receiver_snapshot_.Clear();
        sceneObject.GetComponents(receiver_snapshot_);
        var received = false;
        foreach (var c in receiver_snapshot_)
        {
            var method = ReceiverOf(c.GetType(), e.functionName);
            if (method is null) continue;
            received = true;
            var ps = method.GetParameters();
            object?[]? args = ps.Length == 0 ? null : new object?[] { ArgumentOf(ps[0].ParameterType, e) };
            try
            {
                method.Invoke(c, args);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                EngineLog.Exception(ex.InnerException, $"animation event '{e.functionName}' of clip '{clip.name}' on '{sceneObject.name}' failed");
            }
        }
        receiver_snapshot_.Clear();
        if (!received)
            EngineLog.Error($"animation event '{e.functionName}' of clip '{clip.name}' on '{sceneObject.name}' has no receiver");
    }

    private static bool IsParameterType(Type t) => t == typeof(string) || t == typeof(int) || t == typeof(float) || t == typeof(AnimClipEvent);

    private static object ArgumentOf(Type t, AnimClipEvent e) =>
        t == typeof(int) ? e.intParameter : t == typeof(float) ? e.floatParameter : t == typeof(AnimClipEvent) ? e : e.stringParameter;

    private static MethodInfo? ReceiverOf(Type type, string name)
    {
        lock (receivers_)
        {
            if (receivers_.TryGetValue((type, name), out var cached)) return cached;
            MethodInfo? found = null;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            for (var t = type; t is not null && found is null; t = t.BaseType)
            {
                foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name || m.IsGenericMethodDefinition) continue;
                    var ps = m.GetParameters();
                    if (ps.Length == 0 || (ps.Length == 1 && IsParameterType(ps[0].ParameterType)))
                    {
                        found = m;
                        break;
                    }
                }
            }
            receivers_[(type, name)] = found;
            return found;
        }
    }
}
