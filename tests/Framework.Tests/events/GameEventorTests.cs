/*
 * Pins down how GameEventor delivers string-keyed events: handler order, failures, changes made
 * during a dispatch, receipts and the EventRegister that groups them. Handlers write to calls_,
 * and the tests compare that list with the expected sequence, then check the log through log_.
 * Most work happens on a private hub_, but the logger is static state, so the constructor swaps it
 * and Dispose puts the former one back.
 */
using engine;
using ostrum;
using Xunit;

namespace tests;

public sealed class GameEventorTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the logger that was there
    /// before the swap.
    /// </summary>
    private readonly ILogger saved_logger_ = LogSystem.logger;
    private readonly LogTap log_ = new();
    private readonly GameEventor hub_ = new();
    private readonly List<string> calls_ = new();

    public GameEventorTests()
    {
        LogSystem.logger = new EngineLogger();
    }

    public void Dispose()
    {
        LogSystem.logger = saved_logger_;
        log_.Dispose();
    }

    /// <summary>
    /// Builds a handler that notes name, key and value. The cast yields null for a null event or
    /// one that is not an EventInt, which leaves the last part empty, as in "C:k:".
    /// </summary>
    private Action<string, EventBase?> Recorder(string name) => (key, ev) => calls_.Add($"{name}:{key}:{(ev as EventInt)?.value}");

    [Fact]
    public void ThrowingHandlerStopsThisDispatchOnlyAndIsLoggedOnce()
    {
        var boom = new InvalidOperationException("boom");
        // The handler captures this variable, not its value, so clearing it later lets the same
        // subscription succeed on the second publish.
        var throwing = true;
        hub_.Subscribe("k", Recorder("A"));
        hub_.Subscribe("k", (k, e) =>
        {
            calls_.Add("B");
            if (throwing) throw boom;
        });
        hub_.Subscribe("k", Recorder("C"));

        hub_.Publish("k", new EventInt { value = 1 });
        Assert.Equal(["A:k:1", "B"], calls_);
        // The expected text is built after the publish, because boom has no stack trace until it
        // has been thrown.
        log_.AssertSingle(EnumLogLevel.ERROR, $"[Error]:GameEventor.Publish event k err: boom \n {boom.StackTrace}");

        calls_.Clear();
        throwing = false;
        hub_.Publish("k", new EventInt { value = 2 });
        Assert.Equal(["A:k:2", "B", "C:k:2"], calls_);
        Assert.Single(log_.entries);
    }

    [Fact]
    public void ChangesDuringDispatchApplyFromTheNextPublish()
    {
        // Declared early because the first handler captures it; it is filled below, before
        // anything is published.
        object? receipt_c = null;
        var c = Recorder("C");
        hub_.Subscribe("k", (k, e) =>
        {
            calls_.Add("A");
            hub_.Unsubscribe(receipt_c);
            hub_.Subscribe("k", Recorder("D"));
        });
        receipt_c = hub_.Subscribe("k", c);

        hub_.Publish("k", null);
        // C still runs although A has just removed it, and the D that A added waits.
        Assert.Equal(["A", "C:k:"], calls_);

        calls_.Clear();
        hub_.Publish("k", null);
        // C is gone and the first D runs. A also adds a second D in this pass, which is not called
        // yet, and its repeated removal of C is silent.
        Assert.Equal(["A", "D:k:"], calls_);
        log_.AssertClean();
    }

    [Fact]
    public void NestedPublishRunsOnTheCurrentChain()
    {
        hub_.Subscribe("outer", (k, e) =>
        {
            calls_.Add("outer");
            hub_.Publish("inner", new EventInt { value = 7 });
        });
        hub_.Subscribe("inner", Recorder("I"));
        hub_.Publish("outer", null);
        // The inner publish finishes inside the outer handler, so its record follows directly.
        Assert.Equal(["outer", "I:inner:7"], calls_);
        log_.AssertClean();
    }

    [Fact]
    public void SameHandlerTwiceRunsTwiceAndOneUnsubscribeLeavesOne()
    {
        // One delegate is kept and subscribed twice, since two Recorder calls would give handlers
        // that are not equal.
        var a = Recorder("A");
        var first = hub_.Subscribe("k", a);
        hub_.Subscribe("k", a);
        hub_.Publish("k", null);
        Assert.Equal(2, calls_.Count);

        calls_.Clear();
        hub_.Unsubscribe(first);
        hub_.Publish("k", null);
        Assert.Single(calls_);

        // The receipt stays usable and removes a further equal handler.
        calls_.Clear();
        hub_.Unsubscribe(first);
        hub_.Publish("k", null);
        Assert.Empty(calls_);
        log_.AssertClean();
    }

    [Fact]
    public void UnsubscribeIgnoresWhatIsNotALiveReceipt()
    {
        hub_.Subscribe("k", Recorder("A"));
        hub_.Unsubscribe(null);
        hub_.Unsubscribe("not a receipt");
        // A receipt from a different kind of hub is ignored too, although its key is also "k".
        hub_.Unsubscribe(new SEventSystem().Subscribe("k", () => { }));
        hub_.Publish("k", null);
        Assert.Single(calls_);
        log_.AssertClean();
    }

    [Fact]
    public void KeysAreCaseSensitiveAndUnknownKeysAreIgnored()
    {
        hub_.Subscribe("Hit", Recorder("A"));
        hub_.Publish("hit", null);
        hub_.Publish("nobody", null);
        Assert.Empty(calls_);
        hub_.Publish("Hit", null);
        Assert.Single(calls_);
        log_.AssertClean();
    }

    [Fact]
    public void KeyWhoseLastHandlerLeftCallsNothingAndTakesNewHandlers()
    {
        var r = hub_.Subscribe("k", Recorder("A"));
        hub_.Unsubscribe(r);
        hub_.Publish("k", null);
        Assert.Empty(calls_);
        hub_.Subscribe("k", Recorder("B"));
        hub_.Publish("k", null);
        Assert.Equal(["B:k:"], calls_);
        log_.AssertClean();
    }

    [Fact]
    public void DispatchersAreIndependent()
    {
        // Instance outlives the test, so the key is one that this class uses nowhere else.
        GameEventor.Instance.Subscribe("shared-key-test", Recorder("G"));
        hub_.Publish("shared-key-test", null);
        Assert.Empty(calls_);
        Assert.Same(GameEventor.Instance, GameEventor.Instance);
    }

    [Fact]
    public void RegisterClearAndDisposeDropEverySubscriptionOnce()
    {
        var register = new EventRegister(hub_);
        register.Subscribe("a", Recorder("A"));
        register.Subscribe("b", Recorder("B"));
        // A receipt obtained directly from the hub can be handed over, and Clear then drops it
        // like the others.
        register.Add(hub_.Subscribe("c", Recorder("C")));
        var outsider = Recorder("O");
        hub_.Subscribe("a", outsider);

        register.Clear();
        // The second Clear finds nothing to drop and must leave the outsider on "a" alone.
        register.Clear();
        foreach (var k in new[] { "a", "b", "c" }) hub_.Publish(k, null);
        Assert.Equal(["O:a:"], calls_);

        calls_.Clear();
        // A cleared register can be used again; Dispose then drops what was added since.
        register.Subscribe("b", Recorder("B"));
        register.Dispose();
        hub_.Publish("b", null);
        Assert.Empty(calls_);
        log_.AssertClean();
    }
}
