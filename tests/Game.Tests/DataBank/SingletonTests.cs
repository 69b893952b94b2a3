/*
 * Checks how a singleton component is looked up in the entered world and cached per world.
 * Singleton<T> creates a missing instance on first access, while InitializableSingleton<T> returns
 * null until one exists and calls Initialize on the one it finds.
 */
using SnipRun.Engine.Core;
using SnipRun.Game.DataBank;

namespace SnipRun.Game.Tests.DataBank;

public sealed class SingletonTests
{
    private sealed class Manager : Singleton<Manager>;

    private sealed class Service : InitializableSingleton<Service>
    {
        public int Initialized;

        public override void Initialize() => Initialized++;
    }

    /// <summary>
    /// The object made on demand is named after the full type name, and the second access must
    /// return the cached instance without adding another object.
    /// </summary>
    [Fact]
    public void WithoutOneInTheSceneInstanceCreatesItOnce()
    {
        using var world = new World();
        using var scope = world.Enter();

        var first = Manager.Instance;
        var second = Manager.Instance;

        Assert.Same(first, second);
        var obj = Assert.Single(world.Objects);
        Assert.Equal(typeof(Manager).FullName, obj.Name);
        Assert.Same(obj, first.SceneObject);
    }

    /// <summary>
    /// The inactive manager is created first, so it would be returned if the search ignored whether
    /// objects are active.
    /// </summary>
    [Fact]
    public void InstanceFindsTheFirstActiveOneAndLooksAgainAfterItIsDestroyed()
    {
        using var world = new World();
        using var scope = world.Enter();
        var inactive = new SceneObject("inactive");
        inactive.AddComponent<Manager>();
        inactive.SetActive(false);
        var first = new SceneObject("first").AddComponent<Manager>();
        var second = new SceneObject("second").AddComponent<Manager>();

        Assert.Same(first, Manager.Instance);

        SceneObject.Destroy(first.SceneObject);
        // The step lets the destruction take effect before the next lookup. Three objects minus
        // one leaves the two counted below; a third would mean that a new manager had been
        // created.
        world.Step(0.1f);
        Assert.Same(second, Manager.Instance);
        Assert.Equal(2, world.Objects.Count); // found, not created
    }

    [Fact]
    public void EachWorldCachesItsOwnInstance()
    {
        using var first = new World();
        using var second = new World();
        using var scope = first.Enter();
        var a = Manager.Instance;
        Manager b;
        using (second.Enter())
            b = Manager.Instance;

        Assert.NotSame(a, b);
        Assert.Same(a, Manager.Instance);
    }

    /// <summary>
    /// Two accesses after the service exists must still give one Initialize call, so initialization
    /// belongs to finding the instance, not to reading the property.
    /// </summary>
    [Fact]
    public void AnInitializableSingletonIsFoundAndInitializedButNeverCreated()
    {
        using var world = new World();
        using var scope = world.Enter();
        Assert.Null(Service.Instance);
        Assert.Empty(world.Objects);

        var service = new SceneObject("service").AddComponent<Service>();
        Assert.Same(service, Service.Instance);
        Assert.Same(service, Service.Instance);
        Assert.Equal(1, service.Initialized);
    }
}
