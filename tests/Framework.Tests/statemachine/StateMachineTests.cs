/*
 * Fixes the order in which StateMachine calls state hooks, raises its change event and follows
 * transitions. The hooks of Probe and the onStateChange handler append to one shared list, calls_,
 * so a comparison with that list covers order and number at once. A typical test adds states,
 * enters one, clears the list and then acts, which leaves only the step under test to compare. The
 * log is checked as well, because misuse such as an unknown target is reported there and not
 * thrown.
 */
using engine;
using ostrum;
using Xunit;

namespace tests;

public sealed class StateMachineTests : IDisposable
{
    private readonly LogTap log_ = new();
    private readonly StateMachine fsm_ = new();
    private readonly List<string> calls_ = new();

    public StateMachineTests()
    {
        // The id is read while the event is being raised, so an entry "change:b" also proves that
        // the machine already points at b by then.
        fsm_.onStateChange += () => calls_.Add("change:" + fsm_.curStateID);
    }

    public void Dispose() => log_.Dispose();

    /// <summary>Records every hook as "id.hook".</summary>
    private sealed class Probe(string id, List<string> calls) : State(id)
    {
        public override void OnEnter() => calls.Add(id + ".enter");
        public override void OnExit() => calls.Add(id + ".exit");
        public override void OnTick(float dt) => calls.Add($"{id}.tick{dt}");
        public override void OnPush() => calls.Add(id + ".push");
        public override void OnPop() => calls.Add(id + ".pop");
    }

    /// <summary>
    /// Adding a state calls none of its hooks, so calls_ stays empty until a state is entered.
    /// </summary>
    private Probe Add(string id)
    {
        var s = new Probe(id, calls_);
        fsm_.AddState(s);
        return s;
    }

    [Fact]
    public void GotoExitsEntersAndRaisesTheChangeOnce()
    {
        var a = Add("a");
        var b = Add("b");
        Assert.Same(fsm_, a.fsm);
        fsm_.Goto("a");
        fsm_.Goto("b");
        // The old state exits before the new one enters, and the event comes last. The first Goto
        // has nothing to leave, so the list starts with a.enter.
        Assert.Equal(["a.enter", "change:a", "a.exit", "b.enter", "change:b"], calls_);
        Assert.False(a.is_active);
        Assert.True(b.is_active);
        Assert.True(fsm_.IsStateActive("b"));
        Assert.True(fsm_.IsStateActive(b));
        Assert.False(fsm_.IsStateActive(a));
        log_.AssertClean();
    }

    [Fact]
    public void GotoSelfWarnsAndTouchesNothing()
    {
        Add("a");
        fsm_.Goto("a");
        calls_.Clear();
        fsm_.Goto("a");
        fsm_.PushGoTo("a");
        Assert.Empty(calls_);
        Assert.Equal(
            [(EnumLogLevel.WARNING, "try go to self state a"), (EnumLogLevel.WARNING, "try go to self state a")],
            log_.entries);
        // The refused PushGoTo must not have stacked a; the failing Pop shows that the stack is
        // still empty.
        fsm_.Pop();
        Assert.Equal((EnumLogLevel.WARNING, "pop state failed, stack is empty!"), log_.entries[^1]);
    }

    [Theory]
    [InlineData("goto")]
    [InlineData("push")]
    [InlineData("push-empty")]
    public void UnknownTargetIsAnErrorAndChangesNothing(string how)
    {
        Add("a");
        // In the push-empty case nothing is entered, so PushGoTo meets a machine without a current
        // state and curStateID has to stay null instead of "a".
        if (how != "push-empty") fsm_.Goto("a");
        calls_.Clear();
        if (how == "goto") fsm_.Goto("zz");
        else fsm_.PushGoTo("zz");
        Assert.Empty(calls_);
        Assert.Equal(how == "push-empty" ? null : "a", fsm_.curStateID);
        log_.AssertSingle(EnumLogLevel.ERROR, "go to state failed! not find state zz");
    }

    [Fact]
    public void MisuseOfAddingIsLoggedToTheEngine()
    {
        var first = Add("a");
        var second = new Probe("a", calls_);
        fsm_.AddState(second);
        // Adding null is ignored without a log entry: the two expected entries come from the
        // duplicate id and the unknown transition source.
        fsm_.AddState(null);
        fsm_.AddTransition("nowhere", new Transition(fsm_));
        Assert.Same(first, fsm_.GetState("a"));
        // A rejected state is not attached, so its fsm stays null while the first holder of the id
        // remains registered.
        Assert.Null(second.fsm);
        Assert.Equal(
            [(EnumLogLevel.ERROR, "add state failed, state already exist a"), (EnumLogLevel.ERROR, "go to state failed! not find state nowhere")],
            log_.entries);
    }

    [Fact]
    public void PushGoToKeepsTheStateBelowActiveAndPopReturnsToIt()
    {
        var a = Add("a");
        var b = Add("b");
        fsm_.Goto("a");
        calls_.Clear();

        // A push sends a.push and not a.exit, which is why a stays active below b. Pop mirrors
        // this with b.exit and a.pop, and a gets no second enter call.
        fsm_.PushGoTo("b");
        Assert.Equal(["a.push", "b.enter", "change:b"], calls_);
        Assert.True(a.is_active);

        // Only the current state is ticked.
        calls_.Clear();
        fsm_.Tick(0.5f);
        Assert.Equal(["b.tick0.5"], calls_);

        calls_.Clear();
        fsm_.Pop();
        Assert.Equal(["b.exit", "a.pop", "change:a"], calls_);
        Assert.True(a.is_active);
        Assert.False(b.is_active);
        log_.AssertClean();
    }

    [Fact]
    public void PushGoToWithoutCurrentStateIsAGotoAndPushesNothing()
    {
        Add("a");
        // With no current state there is nothing to put on the stack, so this acts as a plain
        // Goto, and the Pop that follows can only warn.
        fsm_.PushGoTo("a");
        Assert.Equal(["a.enter", "change:a"], calls_);
        fsm_.Pop();
        log_.AssertSingle(EnumLogLevel.WARNING, "pop state failed, stack is empty!");
    }

    [Fact]
    public void StopExitsWithoutChangeAndKeepsTheStack()
    {
        var a = Add("a");
        Add("b");
        fsm_.Goto("a");
        fsm_.PushGoTo("b");
        calls_.Clear();
        fsm_.Stop();
        Assert.Equal(["b.exit"], calls_);
        Assert.Null(fsm_.curStateID);
        // With no current state, IsStateActive answers false even for a, which received no exit
        // call and still waits on the stack.
        Assert.False(fsm_.IsStateActive("a"));
        Assert.False(fsm_.IsStateActive("b"));

        calls_.Clear();
        // The stack outlives Stop. Pop has no current state to exit here, so it only sends a.pop
        // and makes a current again.
        fsm_.Pop();
        Assert.Equal(["a.pop", "change:a"], calls_);
        Assert.True(a.is_active);
        log_.AssertClean();
    }

    [Fact]
    public void LaterOfTwoMatchingEventTransitionsWinsAndGlobalsComeAfter()
    {
        Add("a");
        Add("b");
        Add("c");
        Add("g");
        fsm_.AddTransition("a", new EventTransition(fsm_, "b", "go"));
        fsm_.AddTransition("a", new EventTransition(fsm_, "c", "go"));
        fsm_.AddTransition(new EventTransition(fsm_, "g", "home"));
        fsm_.Goto("a");
        calls_.Clear();

        // Both transitions of a match and run in the order they were added, even though the first
        // has already left a. So b is entered and left again on the way to c, with a change raised
        // for each.
        fsm_.OnEvent("go");
        Assert.Equal(["a.exit", "b.enter", "change:b", "b.exit", "c.enter", "change:c"], calls_);

        calls_.Clear();
        // Event names are case-sensitive, so "Go" does nothing. "home" then works from c, which
        // has no transitions of its own, because the global transition listens for it.
        fsm_.OnEvent("Go");
        fsm_.OnEvent("home");
        Assert.Equal(["c.exit", "g.enter", "change:g"], calls_);
        log_.AssertClean();
    }

    [Fact]
    public void GlobalTransitionFiresAfterTheStatesOwn()
    {
        Add("a");
        Add("b");
        Add("g");
        fsm_.AddTransition("a", new EventTransition(fsm_, "b", "e"));
        fsm_.AddTransition(new EventTransition(fsm_, "g", "e"));
        fsm_.Goto("a");
        // One event moves the machine twice: the transition of a leads to b, then the global one
        // leads from b to g.
        fsm_.OnEvent("e");
        Assert.Equal("g", fsm_.curStateID);
        // The list was not cleared after the first Goto, so its "change:a" is filtered out
        // together with the hook entries.
        Assert.Equal(["change:b", "change:g"], calls_.FindAll(c => c.StartsWith("change:") && c != "change:a"));
        log_.AssertClean();
    }

    [Fact]
    public void StateThatExitsItselfFollowsItsFinishTransition()
    {
        var a = Add("a");
        var t = Add("t");
        a.AddTransition(new FinishTransition(fsm_, "t"));
        fsm_.Goto("a");
        calls_.Clear();
        // The state ends itself here without a call on the machine. Its exit hook runs first, then
        // the finish transition enters t, and a.exit must not appear a second time.
        a.Exit();
        Assert.Equal(["a.exit", "t.enter", "change:t"], calls_);
        Assert.True(t.is_active);
        log_.AssertClean();
    }

    [Theory]
    [InlineData("goto")]
    [InlineData("pop")]
    [InlineData("stop")]
    public void FinishTransitionIsNotTakenWhenTheMachineLeavesTheState(string how)
    {
        // The base state lies on the stack below a so that Pop has somewhere to return to.
        Add("base");
        var a = Add("a");
        var b = Add("b");
        var t = Add("t");
        a.AddTransition(new FinishTransition(fsm_, "t"));
        fsm_.Goto("base");
        fsm_.PushGoTo("a");
        switch (how)
        {
            case "goto": fsm_.Goto("b"); break;
            case "pop": fsm_.Pop(); break;
            case "stop": fsm_.Stop(); break;
        }
        // Leaving a through the machine also runs its exit, so the finish transition must tell
        // this apart from a state that ended by its own Exit call.
        Assert.False(t.is_active);
        Assert.False(a.is_active);
        Assert.Equal(how switch { "goto" => "b", "pop" => "base", _ => null }, fsm_.curStateID);
        Assert.Equal(how == "goto", b.is_active);
        log_.AssertClean();
    }

    [Fact]
    public void TransitionsTickAfterTheStateEvenWhenItSwitchedAway()
    {
        var ticks = new List<string>();
        // The callback switches to b in the middle of the tick. The transitions of a are ticked
        // all the same, and the counter sees b as current, which proves that the state ticks
        // before its transitions.
        var a = new InnerState("a", onTick: dt => fsm_.Goto("b"));
        fsm_.AddState(a);
        fsm_.AddState(new InnerState("b"));
        a.AddTransition(new TickCounter(fsm_, ticks));
        fsm_.Goto("a");
        fsm_.Tick(0.1f);
        Assert.Equal(["tick while b"], ticks);
        log_.AssertClean();
    }

    /// <summary>
    /// Leads nowhere: it only notes which state is current when its Tick runs.
    /// </summary>
    private sealed class TickCounter(StateMachine fsm, List<string> ticks) : Transition(fsm)
    {
        public override void Tick() => ticks.Add("tick while " + fsm_.curStateID);
    }

    [Fact]
    public void InnerStateCallsOnlyTheCallbacksItHas()
    {
        fsm_.AddState(new InnerState("full", () => calls_.Add("in"), dt => calls_.Add("tick" + dt), () => calls_.Add("out")));
        // A state without callbacks must pass through enter, tick and exit without failing, so
        // only the machine's own change entry shows that it was visited.
        fsm_.AddState(new InnerState("bare"));
        fsm_.Goto("full");
        fsm_.Tick(2f);
        fsm_.Goto("bare");
        fsm_.Tick(1f);
        fsm_.Goto("full");
        Assert.Equal(["in", "change:full", "tick2", "out", "change:bare", "in", "change:full"], calls_);
        log_.AssertClean();
    }

    [Fact]
    public void RemovingTheCurrentStateLeavesItCurrentAndActive()
    {
        var a = Add("a");
        fsm_.Goto("a");
        fsm_.RemoveState("a");
        // Removal detaches the state and hides it from lookups but does not exit it: curStateID
        // and is_active keep their values.
        Assert.Null(a.fsm);
        Assert.False(fsm_.HasState("a"));
        Assert.Equal("a", fsm_.curStateID);
        Assert.True(a.is_active);
        Assert.Null(fsm_.GetState<Probe>("a"));
        log_.AssertClean();
    }

    [Fact]
    public void LookupsOnAnEmptyMachine()
    {
        Add("a");
        Assert.Null(fsm_.curStateID);
        Assert.False(fsm_.IsStateActive("a"));
        // The cast picks the string overload; a bare null would fit the overload taking a state
        // just as well and would not compile.
        Assert.False(fsm_.IsStateActive((string?)null));
        Assert.NotNull(fsm_.GetState<Probe>("a"));
        // The id exists, but the typed lookup gives null when the state is of another type.
        Assert.Null(fsm_.GetState<InnerState>("a"));
        fsm_.Tick(1f);
        fsm_.OnEvent("x");
        Assert.Empty(calls_);
        log_.AssertClean();
    }

    [Fact]
    public void ViewFollowsTheMachineItShows()
    {
        // The view is a component on a scene object, so this test sets up an engine runtime, which
        // the others do without.
        using var runtime = new EngineRuntime(new ManualClock());
        Add("a");
        Add("b");
        fsm_.Goto("a");
        var other = new StateMachine();
        other.AddState(new State("x"));

        var view = new SceneObject("view").AddComponent<StateMachineView>();
        view.fsm = fsm_;
        // Assigning a machine that has already entered a state shows that state at once, without
        // waiting for the next change.
        Assert.Equal("a", view.curStateName);
        fsm_.Goto("b");
        Assert.Equal("b", view.curStateName);

        view.fsm = other;
        Assert.Null(view.curStateName);
        // The view must have let go of its former machine: this change is not shown, and the name
        // stays null until the new machine enters a state.
        fsm_.Goto("a");
        Assert.Null(view.curStateName);
        other.Goto("x");
        Assert.Equal("x", view.curStateName);
        log_.AssertClean();
    }
}
