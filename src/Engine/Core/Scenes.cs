namespace SnipRun.Engine.Core;

/// <summary>A named builder that creates a scene's objects.</summary>
public sealed class Scene(string name, int index, Action<World> build)
{
    public string Name { get; } = name;

    public int Index { get; } = index;

    internal Action<World> Build { get; } = build;

    public override string ToString() => Name;
}

/// <summary>The world's scenes: registered builders, the active scene, loads and the loaded notification.</summary>
public sealed class SceneManager(World world)
{
    private readonly List<Scene> scenes = [];

    public IReadOnlyList<Scene> All => scenes;

    public Scene? Active { get; private set; }

    /// <summary>Raised after a scene has been built.</summary>
    public event Action<Scene>? Loaded;

    public Scene Register(string name, Action<World> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        if (Find(name) is not null)
            throw new InvalidOperationException($"A scene named '{name}' is already registered.");
        var scene = new Scene(name, scenes.Count, build);
        scenes.Add(scene);
        return scene;
    }

    public Scene? Find(string name)
    {
        foreach (var scene in scenes)
        {
            if (scene.Name == name)
                return scene;
        }
        return null;
    }

    public void Load(string name) =>
        Load(Find(name) ?? throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name)));

    public void Load(int index)
    {
        if ((uint)index >= (uint)scenes.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {scenes.Count} scenes.");
        Load(scenes[index]);
    }

    public void ReloadActive() =>
        Load(Active ?? throw new InvalidOperationException("No scene is active to reload."));

    /// <summary>Keeps a root object (and its subtree) alive across later loads.</summary>
    public void SurviveSceneLoads(SceneObject obj)
    {
        if (obj.Transform.Parent is not null)
            obj.Transform.SetParent(null, keepWorldPose: true);
        obj.SurvivesSceneLoads = true;
    }

    private void Load(Scene scene)
    {
        using var scope = world.Enter();
        // The old scene is torn down before the new one wakes, so its listeners are gone first.
        var objects = world.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.IsAlive && obj.Transform.Parent is null && !obj.SurvivesSceneLoads)
                world.DestroyNow(obj);
        }
        Active = scene;
        using (world.HoldActivation())
            scene.Build(world);
        Loaded?.Invoke(scene);
    }
}

public sealed partial class World
{
    private SceneManager? scenes;

    public SceneManager Scenes => scenes ??= new SceneManager(this);
}
