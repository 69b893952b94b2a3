/*
 * Checks that GetService returns one and the same object for a type within a World, and a separate
 * object, with its own state, in another World.
 */
using SnipRun.Engine.Core;

namespace SnipRun.Engine.Tests.Core;

public sealed class ServiceSlotTests
{
    private sealed class Registry
    {
        public int Value;
    }

    [Fact]
    public void EachWorldHasItsOwnLazilyCreatedInstance()
    {
        using var first = new World();
        var a = first.GetService<Registry>();
        a.Value = 7;
        Assert.Same(a, first.GetService<Registry>());

        using var second = new World();
        var b = second.GetService<Registry>();
        Assert.NotSame(a, b);
        Assert.Equal(0, b.Value);
        Assert.Equal(7, first.GetService<Registry>().Value);
    }
}
