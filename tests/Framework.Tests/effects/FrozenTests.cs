/*
 * Drives a Frozen component through its states on a manual clock and reads the results from the
 * renderer's materials, the animator's speed and the completion callback. Character builds the
 * object with short, exact transition times, and Step advances the frames between checks. The
 * expected path is growing, frozen, recovering, normal, with a renewed freeze able to enter it
 * again from the frozen or the recovering state.
 */
using engine;
using ostrum;
using testkit;
using Xunit;

namespace tests;

/// <summary>Freezing and thawing a character: the states, the overlay's amount, the animator's speed and extending a freeze.</summary>
public class FrozenTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so a 0.25 s transition takes two frames and a 1 s
    /// freeze takes eight.
    /// </summary>
    private const double Frame = 0.125;
    private readonly EngineRuntime runtime_ = new(new ManualClock());
    private readonly LogCapture log_ = new();

    public void Dispose()
    {
        runtime_.Dispose();
        log_.Dispose();
    }

    private static (Frozen frozen, ClipAnimator animator, MeshRenderer r) Character()
    {
        var hero = MaterialFxScene.Character();
        var frozen = hero.AddComponent<Frozen>();
        frozen.frozenMaterial = MaterialFxScene.ice;
        frozen.frozenAnimator = hero.GetComponent<ClipAnimator>();
        frozen.startFrozenPercent = 1;
        frozen.recoverEndPercent = 1;
        frozen.transitionToFrozenSec = 0.25f;
        frozen.recoverSec = 0.25f;
        return (frozen, frozen.frozenAnimator!, MaterialFxScene.Renderer(hero));
    }

    private void Step(int frames = 1) => runtime_.Step(frames, Frame);

    /// <summary>
    /// Reads the last material, which is the ice while the overlay is on; after the thaw that place
    /// belongs to the body.
    /// </summary>
    private static float Amount(MeshRenderer r) => r.materials[^1]!.GetFloat("_xiosan");

    [Fact]
    public void AFreezeGrowsHoldsAndThawsWithTheAnimatorStoppedMeanwhile()
    {
        var (frozen, animator, r) = Character();
        var thawed = 0;
        frozen.onFrozenComplete = () => thawed++;
        Step();
        frozen.StartFrozen(1);
        // Kept now because the renderer drops the ice after the thaw, when its destruction is
        // checked.
        var ice = r.materials[^1]!;
        Assert.Equal((Frozen.TRANSITION_TO_FROZEN, true, 0f, 1f), (frozen.state, frozen.isFrozen, animator.speed, Amount(r)));
        Step();
        Assert.Equal(0.5f, Amount(r));
        Step();
        Assert.Equal((Frozen.FORZEN, 0f), (frozen.state, Amount(r)));
        // The second counts from the start of the freeze, the growing included.
        Step(5);
        Assert.Equal((Frozen.FORZEN, 0), (frozen.state, thawed));
        Step();
        // The callback and the animator's restart come as the thaw begins, while the ice is still
        // fading.
        Assert.Equal((Frozen.RECOVER, false, 1f, 1), (frozen.state, frozen.isFrozen, animator.speed, thawed));
        Step();
        Assert.Equal(0.5f, Amount(r));
        Step();
        Assert.Equal((Frozen.NORMAL, 1), (frozen.state, r.materials.Length));
        Assert.True(ice.isDestroyed);
        log_.AssertClean();
    }

    [Fact]
    public void FreezingAgainWhileFrozenRunsTheNewTimeFromNow()
    {
        var (frozen, _, _) = Character();
        frozen.StartFrozen(1);
        Step(6);
        frozen.StartFrozen(1);
        // Thirteen frames after the first call its own second is long over, but the second call
        // has run for 0.875 s.
        Step(7);
        Assert.Equal(Frozen.FORZEN, frozen.state);
        Step();
        Assert.Equal(Frozen.RECOVER, frozen.state);
    }

    [Fact]
    public void ThawingANormalCharacterDoesNothingAndAFrozenOneAtOnce()
    {
        var (frozen, animator, r) = Character();
        var thawed = 0;
        frozen.onFrozenComplete = () => thawed++;
        frozen.UnFrozen();
        // Before the first freeze the state is null, not NORMAL.
        Assert.Equal((null, 0, 1f, 1), (frozen.state, thawed, animator.speed, r.materials.Length));

        frozen.StartFrozen(10);
        Step(3);
        frozen.UnFrozen();
        Assert.Equal((Frozen.RECOVER, 1, 1f), (frozen.state, thawed, animator.speed));
        // Frozen again while thawing: the ice stays one copy, and the whole time counts anew.
        frozen.StartFrozen(1);
        Assert.Equal((Frozen.TRANSITION_TO_FROZEN, 2), (frozen.state, r.materials.Length));
        Step(8);
        Assert.Equal(Frozen.RECOVER, frozen.state);
    }
}
