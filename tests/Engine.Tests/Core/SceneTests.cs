/*
 * Tests scene loading through World.Scenes: builders are registered under a name, then loaded by
 * name or index. Loading replaces the objects of the previous scene, except those marked to
 * survive, and raises Loaded. Marker logs its own destruction, and Configured records what it
 * could see when it was enabled, which shows that a builder finishes before its objects wake.
 */
using SnipRun.Engine.Core;

namespace SnipRun.Engine.Tests.Core;

public sealed class SceneTests
{
    private sealed class Marker : Behaviour
    {
        public List<string>? Log;
        protected override void OnDestroy() => Log?.Add("destroy " + Name);
    }

    [Fact]
    public void LoadTearsDownTheOldSceneKeepsSurvivorsAndNotifies()
    {
        using var world = new World();
        using var scope = world.Enter();
        var log = new List<string>();
        world.Scenes.Register("a", w => new SceneObject("fromA").AddComponent<Marker>().Log = log);
        world.Scenes.Register("b", w => new SceneObject("fromB"));
        world.Scenes.Loaded += s => log.Add("loaded " + s.Name);

        world.Scenes.Load("a");
        var keeper = new SceneObject("keeper");
        // Marked before the next load, which would otherwise remove keeper along with scene a.
        world.Scenes.SurviveSceneLoads(keeper);
        // Loads by index in order of registration, so 1 is "b".
        world.Scenes.Load(1);
        world.Step(0.01f);

        // The old scene's OnDestroy must come before the Loaded event of the new one.
        Assert.Equal(["loaded a", "destroy fromA", "loaded b"], log);
        Assert.Equal(["keeper", "fromB"], world.Objects.Select(o => o.Name));
        Assert.Equal("b", world.Scenes.Active!.Name);

        world.Scenes.ReloadActive();
        world.Step(0.01f);
        // There is still a single fromB: the reload replaced the old one rather than adding a
        // second, and keeper survived again.
        Assert.Equal(["keeper", "fromB"], world.Objects.Select(o => o.Name));
    }

    private sealed class Configured : Behaviour
    {
        public string? Setting;
        public string? SeenOnEnable;
        /// <summary>
        /// Copies Setting at the moment of enabling; it would stay null if the object woke before
        /// the builder assigned it.
        /// </summary>
        protected override void OnEnable() => SeenOnEnable = Setting;
    }

    [Fact]
    public void BuildersSetFieldsBeforeAnythingWakes()
    {
        using var world = new World();
        using var scope = world.Enter();
        Configured? made = null;
        world.Scenes.Register("s", _ =>
        {
            var root = new SceneObject("root");
            made = new SceneObject("child", root).AddComponent<Configured>();
            made.Setting = "wired";
            // Checked inside the builder, where even a root without a parent must still be
            // inactive.
            Assert.False(root.ActiveInHierarchy);
        });
        world.Scenes.Load("s");
        Assert.Equal("wired", made!.SeenOnEnable);
        Assert.True(made.SceneObject.ActiveInHierarchy);

        // Outside a build, objects wake at once.
        var now = new SceneObject("now").AddComponent<Configured>();
        Assert.True(now.SceneObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("missing")]
    public void LoadingAnUnknownSceneIsAClearError(string name)
    {
        using var world = new World();
        using var scope = world.Enter();
        // Assert.Throws accepts the exact type only, so an unknown name must give a plain
        // ArgumentException, while a bad index gives ArgumentOutOfRangeException. No scene is
        // registered here, so index 3 is out of range.
        var ex = Assert.Throws<ArgumentException>(() => world.Scenes.Load(name));
        Assert.Contains(name, ex.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Scenes.Load(3));
    }
}
