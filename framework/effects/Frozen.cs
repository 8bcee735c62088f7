using engine;

namespace ostrum;

/// <summary>
/// Freezes a character: its animator stops, an ice overlay (each skinned renderer's own copy of
/// <see cref="frozenMaterial"/>) grows over it, holds for the time asked, then melts while the
/// animator runs again, and the copies are taken off and destroyed. Four states: "transition_to_frozen",
/// "frozen", "recover" and "normal"; the overlay's amount is written to its "_xiosan". Times are game time.
/// </summary>
public class Frozen : Component
{
    public const string TRANSITION_TO_FROZEN = "transition_to_frozen";
    public const string FORZEN = "frozen";
    public const string RECOVER = "recover";
    public const string NORMAL = "normal";
    public const string AmountProperty = "_xiosan";

    public ClipAnimator? frozenAnimator;
    public Material? frozenMaterial;
    /// <summary>The overlay's amount as the freeze begins; it runs down to 0 over the transition.</summary>
    public float startFrozenPercent = 1f;
    public float transitionToFrozenSec = 0.2f;
    public float recoverSec = 0.2f;
    /// <summary>The overlay's amount at the end of the thaw; it runs up from 0 while recovering.</summary>
    public float recoverEndPercent = 1f;
    /// <summary>How long <see cref="TestFrozen"/> freezes for.</summary>
    public float testRemainTime = 3f;
    public Action? onFrozenComplete;

    private readonly StateMachine fsm_ = new();
    private readonly CD to_forzen_timer_ = new();
    private readonly CD frozen_over_timer_ = new();
    private readonly CD recover_timer_ = new();
    private readonly MaterialOverlay overlay_ = new();

    public bool isFrozen => fsm_.IsStateActive(TRANSITION_TO_FROZEN) || fsm_.IsStateActive(FORZEN);

    /// <summary>The state the freeze is in; null before the first freeze.</summary>
    public string? state => fsm_.curStateID;

    protected override void OnCreate()
    {
        var found = new List<SkinnedMeshRenderer>();
        sceneObject.GetComponentsInChildren(found);
        overlay_.renderers.AddRange(found);
        fsm_.AddState(new InnerState(TRANSITION_TO_FROZEN, EnterTransition, _ => TickTransition()));
        fsm_.AddState(new InnerState(FORZEN, null, _ => TickFrozen()));
        fsm_.AddState(new InnerState(RECOVER, EnterRecover, _ => TickRecover()));
        fsm_.AddState(new InnerState(NORMAL));
    }

    /// <summary>Freezes for <paramref name="remainSec"/> seconds after the ice has grown; while frozen, the freeze runs that long from now.</summary>
    public void StartFrozen(float remainSec)
    {
        frozen_over_timer_.SetCD(remainSec);
        if (!isFrozen) fsm_.Goto(TRANSITION_TO_FROZEN);
        else frozen_over_timer_.Restart((float)GameTime.time);
    }

    public void TestFrozen() => StartFrozen(testRemainTime);

    /// <summary>Thaws at once; nothing happens when not frozen.</summary>
    public void UnFrozen()
    {
        if (isFrozen) fsm_.Goto(RECOVER);
    }

    protected override void OnUpdate() => fsm_.Tick(GameTime.deltaTime);

    protected override void OnDestroy() => overlay_.Remove();

    private void EnterTransition()
    {
        var now = (float)GameTime.time;
        if (!frozenAnimator.IsNull()) frozenAnimator!.speed = 0;
        // From here: a freeze asked for again while thawing counts its whole time anew.
        frozen_over_timer_.Restart(now);
        to_forzen_timer_.SetCD(transitionToFrozenSec);
        to_forzen_timer_.Restart(now);
        overlay_.Add(frozenMaterial);
        SetAmount(startFrozenPercent);
    }

    private void TickTransition()
    {
        var now = (float)GameTime.time;
        to_forzen_timer_.CompleteCheck(now);
        SetAmount(startFrozenPercent * (1 - to_forzen_timer_.Percent(now)));
        if (to_forzen_timer_.IsComplete()) fsm_.Goto(FORZEN);
    }

    private void TickFrozen()
    {
        frozen_over_timer_.CompleteCheck((float)GameTime.time);
        if (frozen_over_timer_.IsComplete()) fsm_.Goto(RECOVER);
    }

    private void EnterRecover()
    {
        onFrozenComplete?.Invoke();
        if (!frozenAnimator.IsNull()) frozenAnimator!.speed = 1;
        recover_timer_.SetCD(recoverSec);
        recover_timer_.Restart((float)GameTime.time);
        SetAmount(0);
    }

    private void TickRecover()
    {
        var now = (float)GameTime.time;
        recover_timer_.CompleteCheck(now);
        SetAmount(recoverEndPercent * recover_timer_.Percent(now));
        if (!recover_timer_.IsComplete()) return;
        overlay_.Remove();
        fsm_.Goto(NORMAL);
    }

    private void SetAmount(float amount)
    {
        for (var i = 0; i < overlay_.copies.Count; i++) overlay_.copies[i].SetFloat(AmountProperty, amount);
    }
}
