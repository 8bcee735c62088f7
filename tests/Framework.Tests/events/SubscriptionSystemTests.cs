/*
 * Covers the hubs that pass typed arguments instead of one event object: SEventSystem with string
 * names and SubscribeSystem with keys of a chosen type, along with their registers and the Subject
 * and IObserver pair. Handlers append to calls_, so one list comparison shows who ran, in which
 * order and with what values. Argument mismatches and handler failures surface as log entries
 * rather than exceptions, so the tests read log_ as well. The static logger is replaced in the
 * constructor and restored by Dispose.
 */
using engine;
using ostrum;
using Xunit;

namespace tests;

public sealed class SubscriptionSystemTests : IDisposable
{
    private readonly ILogger saved_logger_ = LogSystem.logger;
    private readonly LogTap log_ = new();
    private readonly SEventSystem hub_ = new();
    private readonly List<string> calls_ = new();

    public SubscriptionSystemTests()
    {
        LogSystem.logger = new EngineLogger();
    }

    public void Dispose()
    {
        LogSystem.logger = saved_logger_;
        log_.Dispose();
    }

    [Fact]
    public void TypedHandlersRunInOrderWithTheirArguments()
    {
        hub_.Subscribe<int>("score", v => calls_.Add("A" + v));
        hub_.Subscribe<int>("score", v => calls_.Add("B" + v));
        hub_.Subscribe("none", () => calls_.Add("none"));
        hub_.Subscribe<int, string, float>("three", (a, b, c) => calls_.Add($"{a}{b}{c}"));
        // Eight is the largest argument count tried here; the sum 1 + 2 + ... + 8 = 36 shows that
        // each value arrived.
        hub_.Subscribe<int, int, int, int, int, int, int, int>("eight", (a, b, c, d, e, f, g, h) => calls_.Add($"{a + b + c + d + e + f + g + h}"));

        hub_.Publish("score", 5);
        hub_.Publish("none");
        hub_.Publish("three", 1, "x", 2.5f);
        hub_.Publish("eight", 1, 2, 3, 4, 5, 6, 7, 8);
        Assert.Equal(["A5", "B5", "none", "1x2.5", "36"], calls_);
        log_.AssertClean();
    }

    [Fact]
    public void ArgumentsMayBeOfADerivedTypeOrNullForReferences()
    {
        // An EventInt fits the EventBase parameter, and the null fits int? and prints as nothing,
        // hence the trailing bar in "text|EventInt|".
        hub_.Subscribe<object, EventBase?, int?>("e", (o, ev, n) => calls_.Add($"{o}|{ev?.GetType().Name}|{n}"));
        hub_.Publish("e", "text", new EventInt(), null);
        Assert.Equal(["text|EventInt|"], calls_);
        log_.AssertClean();
    }

    [Fact]
    public void HandlerOfAnotherTypeIsRefusedWithItsTextAndItsReceiptIsInert()
    {
        hub_.Subscribe<int>("score", v => calls_.Add("int" + v));
        // Kept in a variable because the very same delegate is later accepted by another hub,
        // where the refused receipt could match it by mistake.
        MyAction<string> str = s => calls_.Add("str" + s);
        var refused = hub_.Subscribe("score", str);
        // A name takes its delegate type from the handlers it holds. The message gives the held
        // type first, then the offered one.
        log_.AssertSingle(EnumLogLevel.ERROR,
            "[Error]:can't combine two deferent delegate!  source ostrum.MyAction`1[System.Int32] target ostrum.MyAction`1[System.String] evt score");

        hub_.Publish("score", 3);
        Assert.Equal(["int3"], calls_);

        // Even once the name holds string handlers, the refused receipt removes nothing.
        var other = new SEventSystem();
        var accepted = other.Subscribe("score", str);
        // If a refused receipt still carried its handler, this call would remove the equal one
        // that was accepted under the same name, and "str!" would be missing below.
        other.Unsubscribe(refused);
        calls_.Clear();
        other.Publish("score", "!");
        Assert.Equal(["str!"], calls_);
        Assert.NotNull(accepted);
    }

    /// <summary>
    /// Argument lists that do not fit a handler of one int: too many, wrong type, null for a value
    /// type, a long that is not narrowed even though 1 would fit, and none. The extra array level
    /// makes a whole list one theory parameter.
    /// </summary>
    public static TheoryData<object?[]> Mismatches => new()
    {
        { new object?[] { 1, 2 } },
        { new object?[] { "one" } },
        { new object?[] { null } },
        { new object?[] { 1L } },
        { new object?[] { } },
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void MismatchedArgumentsCallNoHandlerAndLogOneError(object?[] args)
    {
        hub_.Subscribe<int>("score", v => calls_.Add("A"));
        // With two handlers, the single log entry shows that the error is reported per publish and
        // not per handler.
        hub_.Subscribe<int>("score", v => calls_.Add("B"));
        hub_.Publish("score", args);
        Assert.Empty(calls_);
        var entry = Assert.Single(log_.entries);
        Assert.Equal(EnumLogLevel.ERROR, entry.level);
        Assert.StartsWith("[Error]:SEventSystem.Publish event score err: ", entry.message);
    }

    [Fact]
    public void ThrowingHandlerStopsTheChainWithTheHandlersOwnMessage()
    {
        var boom = new InvalidOperationException("boom");
        hub_.Subscribe<int>("k", v => calls_.Add("A"));
        hub_.Subscribe<int>("k", v => throw boom);
        hub_.Subscribe<int>("k", v => calls_.Add("C"));
        hub_.Publish("k", 1);
        // A ran before the failure and keeps its effect; C comes after it and is skipped.
        Assert.Equal(["A"], calls_);
        log_.AssertSingle(EnumLogLevel.ERROR, $"[Error]:SEventSystem.Publish event k err: boom \n {boom.StackTrace}");
    }

    [Fact]
    public void OtherDelegateTypesWorkThroughAddSubscriber()
    {
        var boom = new InvalidOperationException("plain");
        // Action<int> is not the MyAction type that Subscribe works with, so these handlers go in
        // through AddSubscriber.
        hub_.AddSubscriber("k", new Action<int>(v => calls_.Add("plain" + v)));
        hub_.AddSubscriber("bad", new Action<int>(v => throw boom));
        hub_.Publish("k", 4);
        hub_.Publish("bad", 4);
        Assert.Equal(["plain4"], calls_);
        // The failure is the handler's, not a reflection wrapper's.
        var entry = Assert.Single(log_.entries);
        Assert.StartsWith("[Error]:SEventSystem.Publish event bad err: plain \n ", entry.message);
    }

    [Fact]
    public void UnsubscribeDuringDispatchTakesEffectNextTime()
    {
        object? receipt = null;
        hub_.Subscribe("k", () =>
        {
            calls_.Add("A");
            hub_.Unsubscribe(receipt);
        });
        // Assigned after the first handler was built but before the first publish, so that handler
        // sees the real receipt when it runs.
        receipt = hub_.Subscribe("k", () => calls_.Add("B"));
        hub_.Publish("k");
        hub_.Publish("k");
        // B still runs in the first publish and is gone in the second, where A removes it again
        // without an error.
        Assert.Equal(["A", "B", "A"], calls_);
        hub_.Unsubscribe(null);
        hub_.Unsubscribe(42);
        log_.AssertClean();
    }

    [Fact]
    public void EmptiedNameAcceptsAHandlerOfAnotherType()
    {
        var r = hub_.Subscribe<int>("k", v => calls_.Add("int"));
        hub_.Unsubscribe(r);
        // The int type is bound to the name only while handlers remain, so a string handler is
        // accepted now instead of being refused.
        hub_.Subscribe<string>("k", s => calls_.Add(s));
        hub_.Publish("k", "str");
        Assert.Equal(["str"], calls_);
        log_.AssertClean();
    }

    /// <summary>
    /// A record struct compares by value, so a key built anew at publish time finds the one used to
    /// subscribe.
    /// </summary>
    private readonly record struct Key(int a, string b);

    [Fact]
    public void KeyedHubsAreIndependentPerKeyTypeAndUseKeyEquality()
    {
        SubscribeSystem<Key>.Instance.Subscribe<int>(new Key(1, "x"), v => calls_.Add("key" + v));
        SubscribeSystem<int>.Instance.Subscribe<int>(1, v => calls_.Add("int" + v));
        SubscribeSystem<Key>.Instance.Publish(new Key(1, "x"), 7);
        // The hub for long keys is separate from the one for int keys, so the handler under the
        // int 1 does not hear this.
        SubscribeSystem<long>.Instance.Publish(1L, 8);
        Assert.Equal(["key7"], calls_);
        // The string does not fit the int handler. The error names the key by its text, "1".
        SubscribeSystem<int>.Instance.Publish(1, "wrong");
        var entry = Assert.Single(log_.entries);
        Assert.StartsWith("[Error]:SubscribeSystem.Publish event 1 err: ", entry.message);
    }

    [Fact]
    public void RegistersDropEverythingTheyHold()
    {
        var register = new SEventRegister(hub_);
        register.Subscribe("a", () => calls_.Add("a"));
        register.Subscribe<int>("b", v => calls_.Add("b"));
        register.Add(hub_.Subscribe("c", () => calls_.Add("c")));
        register.Dispose();
        hub_.Publish("a");
        hub_.Publish("b", 1);
        hub_.Publish("c");

        var keyed = new SubscribeSystem<int>();
        var subscriber = new Subscriber<int>(keyed);
        subscriber.Subscribe<string>(3, s => calls_.Add(s));
        subscriber.Clear();
        // Clearing twice is harmless, and the publish that follows finds no handler.
        subscriber.Clear();
        keyed.Publish(3, "s");
        Assert.Empty(calls_);
        log_.AssertClean();
    }

    /// <summary>
    /// Notes its name and the received code, so "b1" means that b got code 1.
    /// </summary>
    private sealed class Watcher(List<string> calls, string name) : IObserver
    {
        public void Receive(ISubject subject, int code) => calls.Add($"{name}{code}");
    }

    [Fact]
    public void SubjectNotifiesInOrderAndRemovesTheFirstEqualEntry()
    {
        var subject = new Subject();
        var a = new Watcher(calls_, "a");
        var b = new Watcher(calls_, "b");
        subject.AddObserver(a);
        subject.AddObserver(b);
        subject.AddObserver(a);
        subject.Notify(0);
        subject.RemoveObserver(a);
        subject.Notify(1);
        subject.RemoveObserver(a);
        subject.Notify(2);
        // The entries start as a, b, a. Removing a takes the first one and leaves b, a, so code 1
        // gives b1 before a1; the next removal leaves only b.
        Assert.Equal(["a0", "b0", "a0", "b1", "a1", "b2"], calls_);
    }

    /// <summary>
    /// Removes itself while the notice is still being handed out, which changes the observer list
    /// in mid-pass.
    /// </summary>
    private sealed class SelfRemover(List<string> calls) : IObserver
    {
        public void Receive(ISubject subject, int code)
        {
            calls.Add("self");
            subject.RemoveObserver(this);
        }
    }

    [Fact]
    public void ObserverRemovingItselfDoesNotMakeOthersMissTheNotice()
    {
        var subject = new Subject();
        subject.AddObserver(new SelfRemover(calls_));
        subject.AddObserver(new Watcher(calls_, "w"));
        subject.Notify(0);
        subject.Notify(0);
        // The watcher gets the first notice although the entry before it vanished, and the second
        // notice reaches only the watcher.
        Assert.Equal(["self", "w0", "w0"], calls_);
    }
}
