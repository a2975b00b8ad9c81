/*
 * Specifies the message bus through which handlers subscribe to a name and are called when it is
 * published. Each test makes a fresh world current before asking for
 * PublishSubscribeSystem.Instance, then subscribes handlers that write to a shared list, so the
 * list shows who ran and in what order. Problems during a publish go to the world's error log and
 * do not reach the publisher, whereas a subscription with a conflicting signature throws at once.
 */
using QiaoKuai.Engine;
using QiaoKuai.Game.Foundation;

namespace QiaoKuai.Game.Tests.Foundation;

public class PublishSubscribeSystemTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the list starts empty every
    /// time.
    /// </summary>
    private readonly List<string> _calls = [];

    [Fact]
    public void Publish_CallsEveryHandlerInSubscriptionOrder_WithTheArguments()
    {
        using var world = new World();
        using var _ = world.MakeCurrent();
        var bus = PublishSubscribeSystem.Instance;
        bus.Subscribe<int, string>("ev", (n, s) => _calls.Add($"a{n}{s}"));
        bus.Subscribe<int, string>("ev", (n, s) => _calls.Add($"b{n}{s}"));

        bus.Publish("ev", 3, "x");

        Assert.Equal(["a3x", "b3x"], _calls);
        Assert.Empty(world.Log.Errors);
    }

    /// <summary>
    /// For handlers taking (int, string) these are too few arguments, too many, the right number in
    /// the wrong order, and null where an int cannot hold it.
    /// </summary>
    public static TheoryData<object?[]> MismatchedArguments => new()
    {
        Array.Empty<object?>(),
        new object?[] { 1 },
        new object?[] { 1, "x", 2 },
        new object?[] { "x", 1 },
        new object?[] { null, "x" },
    };

    [Theory]
    [MemberData(nameof(MismatchedArguments))]
    public void Publish_WithArgumentsThatDoNotFitTheHandlers_LogsAndCallsNone(object?[] arguments)
    {
        using var world = new World();
        using var _ = world.MakeCurrent();
        var bus = PublishSubscribeSystem.Instance;
        bus.Subscribe<int, string>("ev", (n, s) => _calls.Add("first"));
        bus.Subscribe<int, string>("ev", (n, s) => _calls.Add("second"));

        bus.Publish("ev", arguments);

        // Neither handler ran, so the arguments are checked before the first call and not handler
        // by handler.
        Assert.Empty(_calls);
        Assert.Contains(world.Log.Errors, e => e.Contains("\"ev\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Publish_WhenAHandlerThrows_LogsSkipsTheRestAndReturns()
    {
        using var world = new World();
        using var _ = world.MakeCurrent();
        var bus = PublishSubscribeSystem.Instance;
        bus.Subscribe(XiaoXi.WangCheng_ChangJing, () => _calls.Add("before"));
        bus.Subscribe(XiaoXi.WangCheng_ChangJing, () => throw new InvalidOperationException("boom"));
        bus.Subscribe(XiaoXi.WangCheng_ChangJing, () => _calls.Add("after"));

        bus.Publish(XiaoXi.WangCheng_ChangJing);
        // The second publish shows that a handler that threw stays subscribed and the bus still
        // works: "before" runs twice and "boom" is logged twice.
        bus.Publish(XiaoXi.WangCheng_ChangJing);

        Assert.Equal(["before", "before"], _calls);
        Assert.Equal(2, world.Log.Errors.Count(e => e.Contains("boom", StringComparison.Ordinal)));
    }

    [Fact]
    public void Publish_OfANameNobodySubscribed_DoesNothing()
    {
        using var world = new World();
        using var _ = world.MakeCurrent();

        PublishSubscribeSystem.Instance.Publish("nobody", 1, 2);

        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void Subscribe_DuringAPublishOfTheSameName_IsCalledOnlyFromTheNextPublish()
    {
        using var world = new World();
        using var _ = world.MakeCurrent();
        var bus = PublishSubscribeSystem.Instance;
        var added = false;
        // A publish works through the handlers as they stood when it began, so "inner" misses the
        // first round. The flag keeps the outer handler from adding another one on each publish.
        bus.Subscribe("ev", () =>
        {
            _calls.Add("outer");
            if (!added)
            {
                added = true;
                bus.Subscribe("ev", () => _calls.Add("inner"));
            }
        });

        bus.Publish("ev");
        Assert.Equal(["outer"], _calls);

        bus.Publish("ev");
        Assert.Equal(["outer", "outer", "inner"], _calls);
    }

    [Fact]
    public void Subscribe_WithAnotherSignatureUnderTheSameName_FailsInTheCaller()
    {
        using var world = new World();
        using var _ = world.MakeCurrent();
        var bus = PublishSubscribeSystem.Instance;
        bus.Subscribe<int>("ev", n => { });

        // The first subscriber fixes the signature for a name. Failing here points at the code
        // that subscribed wrongly, instead of surfacing at some later publish.
        Assert.ThrowsAny<ArgumentException>(() => bus.Subscribe<string>("ev", s => { }));
    }

    [Fact]
    public void RemoveLitener_Twice_RemovesNothingMoreTheSecondTime()
    {
        using var world = new World();
        using var _ = world.MakeCurrent();
        var bus = PublishSubscribeSystem.Instance;
        var receipt = bus.Subscribe("ev", Record);
        bus.Subscribe("ev", () => _calls.Add("other"));

        bus.RemoveLitener(receipt);
        // The receipt's handler is already gone, so this call must leave the other handler of the
        // same name alone.
        bus.RemoveLitener(receipt);
        bus.Publish("ev");

        Assert.Equal(["other"], _calls);
    }

    [Fact]
    public void RemoveLitener_OfAHandlerSubscribedTwice_TakesOutOneOccurrencePerRemoval()
    {
        using var world = new World();
        using var _ = world.MakeCurrent();
        var bus = PublishSubscribeSystem.Instance;
        var receipt = bus.Subscribe("ev", Record);
        bus.Subscribe("ev", Record);

        bus.RemoveLitener(receipt);
        bus.Publish("ev");
        Assert.Single(_calls);

        // The same receipt works again because removal looks for an equal handler, not for one
        // particular subscription. The first removal left one occurrence and this one takes it, so
        // the count stays at 1.
        bus.RemoveLitener(receipt);
        bus.Publish("ev");
        Assert.Single(_calls);
    }

    [Fact]
    public void RemoveLitener_OfSomethingThatIsNoReceipt_IsIgnored()
    {
        using var world = new World();
        using var _ = world.MakeCurrent();
        var bus = PublishSubscribeSystem.Instance;
        bus.Subscribe("ev", Record);

        // Null, an object of another type and a receipt that Subscribe never issued must all pass
        // without an exception and leave the handler in place.
        bus.RemoveLitener(null);
        bus.RemoveLitener("ev");
        bus.RemoveLitener(new ReceiptInfo());
        bus.Publish("ev");

        Assert.Single(_calls);
    }

    [Fact]
    public void Publish_AfterEveryHandlerWasRemoved_DropsTheName()
    {
        using var world = new World();
        using var _ = world.MakeCurrent();
        var bus = PublishSubscribeSystem.Instance;
        var first = bus.Subscribe(XiaoXi.WangCheng_ChangJing, Record);
        var second = bus.Subscribe(XiaoXi.WangCheng_ChangJing, () => _calls.Add("other"));
        bus.RemoveLitener(first);
        bus.RemoveLitener(second);
        // Removing the last handler does not remove the name. It stays listed until a publish
        // finds it without handlers and drops it, so a name in Names is no proof that anyone is
        // listening.
        Assert.Contains(XiaoXi.WangCheng_ChangJing, bus.Names);

        bus.Publish(XiaoXi.WangCheng_ChangJing);

        Assert.DoesNotContain(XiaoXi.WangCheng_ChangJing, bus.Names);
        Assert.Empty(_calls);
    }

    /// <summary>
    /// Passed as a method, this gives equal delegates each time, with the same target and method,
    /// which is what lets one receipt match both subscriptions. Two separately written lambdas
    /// would not be equal.
    /// </summary>
    private void Record() => _calls.Add("record");
}
