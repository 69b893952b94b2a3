using System.Globalization;
using SnipRun.Engine.Core;
using SnipRun.Game.DataBank;
using SnipRun.Game.Levels;
using SnipRun.Game.Sdk;

namespace SnipRun.Game.Monetisation;

/// <summary>
/// Turns game moments into analytics events for <see cref="Trevik"/>: level progression, level duration,
/// stiff-obstacle failures, inactivity, first launch, ads and scene loads. Level numbers are 1-based.
/// Lives at the scene root for the whole run.
/// </summary>
public sealed partial class EventsBuffer : Singleton<EventsBuffer>
{
    public const string FirstLaunchKey = "First_App_Launched";

    public enum Status
    {
        Start = 0,
        End = 1,
    }

    public LevelsBank? levelsBank;
    public bool reportFailsCount;
    public float levelDuration;
    public float inactivityTime;
    public int failsCount;

    protected override void Awake()
    {
        // A scene that holds a buffer makes a new one on every load while the first survives; two would
        // report every inactivity twice.
        if (World.FindFirstActive<EventsBuffer>() is { } live && live != this)
        {
            Destroy(this);
            return;
        }
        World.Scenes.SurviveSceneLoads(SceneObject);
        var preferences = World.Preferences;
        if (!preferences.HasKey(FirstLaunchKey))
        {
            TrackDesignEvent("Level_Progression:First_App_Launch");
            preferences.SetInt(FirstLaunchKey, 1);
        }
    }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        levelDuration += dt;
        timeSinceLastIS += dt;
        var input = World.Input;
        if (!input.PointerHeld)
            inactivityTime += dt;
        if (input.PointerDown)
        {
            if (inactivityTime >= 30f)
                TrackDesignEvent("Others:Inactivity_Time:30s");
            else if (inactivityTime >= 20f)
                TrackDesignEvent("Others:Inactivity_Time:20s");
            else if (inactivityTime >= 10f)
                TrackDesignEvent("Others:Inactivity_Time:10s");
            inactivityTime = 0f;
        }
    }

    public void TrackDesignEvent(string name) => Trevik.Instance.TrackDesignEvent(name, 0f);

    public void TrackLevelStart() => TrackLevelStart(StoredLevelID);

    /// <param name="ID">A stored, 0-based level id.</param>
    public void TrackLevelStart(int ID)
    {
        var n = LevelNumber(ID);
        Trevik.Instance.TrackProgressionEvent(ProgressionStatus.Start, "Level_" + n, 0);
        TrackDesignEvent("Level_Progression:Level_" + n + ":START");
        levelDuration = 0f;
    }

    public void TrackLevelEnd(bool completed) => TrackLevelEnd(StoredLevelID, completed);

    public void TrackLevelEnd(int ID, bool completed)
    {
        var n = LevelNumber(ID);
        Trevik.Instance.TrackProgressionEvent(completed ? ProgressionStatus.Complete : ProgressionStatus.Fail, "Level_" + n, 0);
        TrackDesignEvent("Level_Progression:Level_" + n + ":" + (completed ? "COMPLETE" : "FAIL"));
        TrackLevelDuration(n, Status.End);
        if (reportFailsCount)
            Trevik.Instance.TrackDesignEvent("Level_Progression:Level_" + n + ":FailsCount", failsCount);
        failsCount = 0;
    }

    /// <summary>End: sends the seconds since the last level start; Start: restarts the count. The number is used as given.</summary>
    public void TrackLevelDuration(int levelNumber, Status status) =>
        TrackLevelDuration(Format(levelNumber), status);

    /// <summary>The scissors broke through a stiff obstacle.</summary>
    public void TrackLevelFail() => failsCount++;

    public void TrackScenesLoading(Status status, string sceneName, float loadingTime)
    {
        TrackDesignEvent("Level_Progression:" + sceneName + "_Load:" + (status == Status.Start ? "Start" : "End"));
        if (status == Status.End)
            Trevik.Instance.TrackDesignEvent("Others:Load_Time:" + sceneName, loadingTime);
    }

    public void Track_RV_Impression(string name) => TrackDesignEvent("RV:" + name + ":Impression");

    public void Track_RV_Click(string name) => TrackDesignEvent("RV:" + name + ":Click");

    public void Track_RV_Reward(string name) => TrackDesignEvent("RV:" + name + ":Reward");

    /// <summary>A rewarded video closed: 1 when it paid its reward, 0 when it was closed before.</summary>
    public void Track_RV_Close(string name, bool rewarded) =>
        Trevik.Instance.TrackDesignEvent("RV:" + name + ":Close", rewarded ? 1f : 0f);

    public void Track_IS_Show(string name) => TrackDesignEvent("IS:" + name + ":Show");

    public void Track_IS_Close(string name) => TrackDesignEvent("IS:" + name + ":Close");

    private int StoredLevelID => levelsBank?.CurrentLevelID ?? LevelsBank.ReadStoredLevelID();

    private void TrackLevelDuration(string levelNumber, Status status)
    {
        if (status == Status.Start)
        {
            levelDuration = 0f;
            return;
        }
        Trevik.Instance.TrackDesignEvent("Others:Level_Duration:Level_" + levelNumber, levelDuration);
    }

    // Widened so the last stored id still gives a positive number.
    private static string LevelNumber(int id) => ((long)id + 1).ToString(CultureInfo.InvariantCulture);

    private static string Format(int number) => number.ToString(CultureInfo.InvariantCulture);
}
