/*
 * Pins down the contract of the named event registry and of the event and data assets that use it:
 * what counts as the same callback, what an invocation does when listeners change, nest or throw,
 * and what steady use costs. Callbacks are registered under a name through the static
 * EventProvider or through an asset's OnInvoked, and both ways reach the same listeners. Each test
 * enters its own World before it touches the registry. Results are read from Counter objects or
 * from a journal that also shows the order.
 */
using SnipRun.Engine.Core;
using SnipRun.Game.DataBank;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.DataBank;

public sealed class EventRegistryTests
{
    /// <summary>
    /// Its methods serve as callbacks bound to a target: two Counters give the same method with
    /// different targets, which the registry must tell apart.
    /// </summary>
    private sealed class Counter
    {
        public int Calls;

        public void Hit() => Calls++;

        public void HitWith(int value) => Calls += value;
    }

    [Fact]
    public void ACallbackIsOneTargetAndOneMethod()
    {
        using var world = new World();
        using var scope = world.Enter();
        var a = new Counter();
        var b = new Counter();
        EventProvider.RegisterEvent("Cut", a.Hit);
        EventProvider.RegisterEvent("Cut", a.Hit);
        EventProvider.RegisterEvent("Cut", b.Hit);

        EventProvider.Invoke("Cut");
        // a was registered twice but is called once; b is a separate callback because its target
        // differs.
        Assert.Equal((1, 1), (a.Calls, b.Calls));

        // One removal is enough despite the two registrations, since the second added nothing.
        EventProvider.UnregisterEvent("Cut", a.Hit);
        EventProvider.Invoke("Cut");
        Assert.Equal((1, 2), (a.Calls, b.Calls));
    }

    [Fact]
    public void ChangesDuringAnInvocationApplyFromTheNextOne()
    {
        using var world = new World();
        using var scope = world.Enter();
        var journal = new List<string>();
        void Second() => journal.Add("second");
        void Late() => journal.Add("late");
        void First()
        {
            journal.Add("first");
            // Naming Second here makes a new delegate. It still matches the registered one,
            // because delegates are equal by target and method.
            EventProvider.UnregisterEvent("Tick", Second);
            EventProvider.RegisterEvent("Tick", Late);
        }
        EventProvider.RegisterEvent("Tick", First);
        EventProvider.RegisterEvent("Tick", Second);

        EventProvider.Invoke("Tick");
        // The invocation keeps the listeners it began with: Second is still called after its
        // removal, and Late is not called yet.
        Assert.Equal(["first", "second"], journal);

        journal.Clear();
        EventProvider.Invoke("Tick");
        // First runs its changes again on this round. Removing the absent Second and adding Late a
        // second time must both have no effect.
        Assert.Equal(["first", "late"], journal);
    }

    [Fact]
    public void NestedInvocationsKeepTheirOwnSnapshots()
    {
        using var world = new World();
        using var scope = world.Enter();
        var journal = new List<string>();
        EventProvider<int>.RegisterEvent("Outer", v =>
        {
            journal.Add($"outer a {v}");
            // Invokes another event while Outer is still half way through its own listeners, which
            // must not lose outer b.
            EventProvider<int>.Invoke("Inner", v + 1);
        });
        EventProvider<int>.RegisterEvent("Outer", v => journal.Add($"outer b {v}"));
        for (var i = 0; i < 3; i++)
        {
            // A copy per turn gives each lambda its own target. Capturing i itself would make
            // three equal delegates, kept as one, and it would print 3.
            var tag = i;
            EventProvider<int>.RegisterEvent("Inner", v => journal.Add($"inner {tag} {v}"));
        }

        EventProvider<int>.Invoke("Outer", 1);

        // The inner event runs to its end, with 1 + 1 = 2, before Outer goes on to its second
        // listener with the 1 it was given.
        Assert.Equal(["outer a 1", "inner 0 2", "inner 1 2", "inner 2 2", "outer b 1"], journal);
    }

    [Fact]
    public void AFailingCallbackStopsItsInvocationOnly()
    {
        using var world = new World();
        using var scope = world.Enter();
        var counter = new Counter();
        // Captured by the listener, so the same registration can fail on the first invocation and
        // pass on the second.
        var fail = true;
        EventProvider.RegisterEvent("Cut", () =>
        {
            if (fail)
                throw new InvalidOperationException("listener failed");
        });
        EventProvider.RegisterEvent("Cut", counter.Hit);

        Assert.Throws<InvalidOperationException>(() => EventProvider.Invoke("Cut"));
        // The exception reaches the caller and the listeners after the failing one are skipped.
        Assert.Equal(0, counter.Calls);

        fail = false;
        EventProvider.Invoke("Cut");
        // Both registrations outlive the failure, and the registry is ready to be invoked again.
        Assert.Equal(1, counter.Calls);
    }

    [Fact]
    public void NamesWithoutListenersAreHarmless()
    {
        using var world = new World();
        using var scope = world.Enter();
        var counter = new Counter();
        EventProvider.Invoke("Nobody");
        EventProvider.UnregisterEvent("Nobody", counter.Hit);
        // A name whose last listener was removed is a different case from one never registered, so
        // both are invoked.
        EventProvider.RegisterEvent("Emptied", counter.Hit);
        EventProvider.UnregisterEvent("Emptied", counter.Hit);
        EventProvider.Invoke("Emptied");
        Assert.Equal(0, counter.Calls);
    }

    [Theory]
    // the payload authored on the asset, the argument given (null: parameterless Invoke), what listeners hear
    [InlineData(true, null, true)]
    [InlineData(false, null, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, true)]
    public void TypedEventsSendTheAuthoredOrTheGivenPayload(bool authored, bool? argument, bool expected)
    {
        using var world = new World();
        using var scope = world.Enter();
        var fury = DataAsset.Create<BoolEvent>("Fury");
        fury.m_eventValue = authored;
        var heard = new List<bool>();
        fury.OnInvoked += heard.Add;

        // Null stands for no argument and selects the parameterless Invoke; false is a given value
        // and is sent as such.
        if (argument is { } value)
            fury.Invoke(value);
        else
            fury.Invoke();

        Assert.Equal([expected], heard);
    }

    [Fact]
    public void AnEventAssetAndItsRegistryShareTheChannel()
    {
        using var world = new World();
        using var scope = world.Enter();
        var goodCut = DataAsset.Create<Event>("onGoodCutting");
        var counter = new Counter();
        goodCut.OnInvoked += counter.Hit;

        // The registry call uses the asset's name, which is the channel they share. It and the
        // asset's own Invoke make two hits; the third comes after the removal and adds none.
        EventProvider.Invoke("onGoodCutting");
        goodCut.Invoke();
        goodCut.OnInvoked -= counter.Hit;
        goodCut.Invoke();

        Assert.Equal(2, counter.Calls);
    }

    [Fact]
    public void SteadyUseAllocatesNothing()
    {
        using var world = new World();
        using var scope = world.Enter();
        var cut = DataAsset.Create<Event>("Cut");
        var combo = DataAsset.Create<IntEvent>("Combo");
        var money = DataAsset.Create<IntData>("Money");
        var counters = new Counter[10];
        for (var i = 0; i < counters.Length; i++)
        {
            counters[i] = new Counter();
            cut.OnInvoked += counters[i].Hit;
            combo.OnInvoked += counters[i].HitWith;
            money.OnValueChange += counters[i].HitWith;
        }

        // Ten rounds before counting let one-time work happen outside the measurement. They still
        // count in the total of 1010 rounds checked at the end.
        var sum = Exercise(cut, combo, money, 10);
        // The 1000 rounds as two counted halves; the fewer bytes of the two count.
        var allocated = long.MaxValue;
        // The minimum of the two halves ignores a stray allocation in one of them, while a cost
        // paid on every round would show in both.
        for (var half = 0; half < 2; half++)
            allocated = Math.Min(allocated, Allocations.Count(() => sum += Exercise(cut, combo, money, 500)));

        Assert.Equal(0, allocated);
        Assert.True(sum > 0);
        // 1010 rounds of: one parameterless call, one call with 1, one change to 1 or 2.
        Assert.Equal(1010 * 2 + 505 * 1 + 505 * 2, counters[9].Calls);
    }

    /// <summary>
    /// Raises all three kinds of event once per round. The sum gives the caller a result to check.
    /// </summary>
    private static long Exercise(Event cut, IntEvent combo, IntData money, int rounds)
    {
        long sum = 0;
        for (var i = 0; i < rounds; i++)
        {
            cut.Invoke();
            combo.Invoke(1);
            // Alternates 1 and 2, so each assignment is a change and raises OnValueChange. Round
            // counts must be even: a call then ends on 2 and the next starts with a real change to
            // 1.
            money.Value = 1 + (i & 1);
            sum += money.Value;
        }
        return sum;
    }
}
