using SnipRun.Engine.Core;
using SnipRun.Engine.Diagnostics;
using SnipRun.Game.Debug;

namespace SnipRun.Game.Levels;

/// <summary>Loads the bank's current sub-level as a child of this object and moves the level counter.</summary>
public sealed class LevelLoader : Behaviour
{
    public LevelsBank? levelsBank;

    /// <summary>The level id that <see cref="SetLevel"/> loads.</summary>
    public int levelID;

    public BoundEvent onLevelGenerated = new();

    public LevelData? lastLevelData;

    protected override void Awake()
    {
        if (levelsBank is null)
        {
            Log.Error($"{this} has no levels bank; it cannot load levels.");
            return;
        }
        levelsBank.Init();
    }

    protected override void OnEnable()
    {
        var options = World.GetService<DebugOptions>();
        options.onNextLevel.AddListener(NextLevel);
        options.onLoadLevel.AddListener(LoadLevel);
    }

    protected override void OnDisable()
    {
        var options = World.GetService<DebugOptions>();
        options.onNextLevel.RemoveListener(NextLevel);
        options.onLoadLevel.RemoveListener(LoadLevel);
    }

    /// <summary>Replaces the loaded level with a fresh instance of the current sub-level, then raises <see cref="onLevelGenerated"/>.</summary>
    public void LoadLevel()
    {
        if (levelsBank is null)
            return;
        if (lastLevelData?.levelInstance is { } old)
            Destroy(old.SceneObject);

        var data = levelsBank.GetCurrentSubLevel();
        lastLevelData = data;
        if (data is null)
            return; // the bank has no level at all and said so when it was initialised
        data.levelInstance = null;
        if (data.levelTemplate is not { IsAlive: true } template)
        {
            Log.Error($"{this}: sub-level '{data.Name}' (level id {levelsBank.CurrentLevelID}) has no level template to load.");
            return;
        }
        data.levelInstance = SceneObject.Instantiate(template, Transform);
        onLevelGenerated.Invoke();
    }

    public void LoadLevel(int levelID)
    {
        if (levelsBank is null)
            return;
        levelsBank.CurrentLevelID = levelID;
        LoadLevel();
    }

    public void NextLevel()
    {
        if (levelsBank is null || IsEditing)
            return;
        levelsBank.CurrentLevelID = Moved(levelsBank.CurrentLevelID, 1);
        LoadLevel();
    }

    public void PreviousLevel()
    {
        if (levelsBank is null || IsEditing)
            return;
        levelsBank.CurrentLevelID = Moved(levelsBank.CurrentLevelID, -1);
        LoadLevel();
    }

    public void SetLevel()
    {
        if (IsEditing)
            return;
        LoadLevel(levelID);
    }

    public void IncrementLevelID()
    {
        if (levelsBank is not null)
            levelsBank.CurrentLevelID = Moved(levelsBank.CurrentLevelID, 1);
    }

    public void DecrementLevelID()
    {
        if (levelsBank is not null)
            levelsBank.CurrentLevelID = Moved(levelsBank.CurrentLevelID, -1);
    }

    // The bank loops, so any large id is a real level: the counter stops at the end of the range instead of
    // wrapping. Below the first level it stays at 0, since a stored negative counter reads back as damaged.
    private static int Moved(int id, int by) => (int)Math.Clamp((long)id + by, 0, int.MaxValue);

    private bool IsEditing => World.GetService<EditorMode>().IsEditing;
}
