using System.Collections;
using SnipRun.Engine.Core;
using SnipRun.Engine.Rendering;
using SnipRun.Engine.Storage;
using SnipRun.Engine.Timing;
using SnipRun.Engine.Ui;
using SnipRun.Game.Cameras;
using SnipRun.Game.Content.Game;

namespace SnipRun.Game.Content.Map;

/// <summary>
/// What the map does: on opening it glides and zooms in to the current level, and when the level counter has
/// passed a chapter's end since the map was last shown, the rig plays its chapter-complete clip with a burst
/// of confetti. Play and Back (or Esc) go to the game scene, which opens at the current level.
/// </summary>
public sealed class MapDirector : Behaviour
{
    /// <summary>The level counter when the map was last shown, so a chapter's end is celebrated once.</summary>
    public const string ShownLevelKey = "MapShownLevelID";

    public ScrollManager? scroll;
    public MapProgress? progress;
    public MapLayout? layout;
    public ParticleSystem[] confetti = [];
    public Text? bannerChapter;

    /// <summary>The level counter this map was opened with.</summary>
    public int levelID;

    public float glideSeconds = 1.2f;

    /// <summary>The size the view zooms in to on opening.</summary>
    public float openSize = 8f;

    public int confettiCount = 60;

    /// <summary>The input source this map put in, taken out again when the map goes.</summary>
    public MapInput? input;

    public int CurrentIndex => progress?.IndexOf(levelID) ?? -1;

    /// <summary>The chapter (first-pass index) this opening celebrates, or -1.</summary>
    public int CelebratedChapter { get; private set; } = -1;

    public int LevelCount => progress?.LevelCount ?? 0;

    protected override void Start()
    {
        if (scroll is null || progress is null || layout is null)
            return;
        scroll.StartLevel();
        var current = CurrentIndex;
        if (current >= 0)
            scroll.GoToSnap(layout.Levels[current], glideSeconds);
        scroll.GoToZoom(openSize, glideSeconds);

        var prefs = World.Preferences;
        var shown = prefs.GetNonNegativeInt(ShownLevelKey);
        var (before, _) = progress.Completed(shown);
        var (now, last) = progress.Completed(levelID);
        if (now > before && last >= 0)
        {
            CelebratedChapter = last;
            if (bannerChapter is not null)
                bannerChapter.Value = progress.ChapterName(last);
            StartRoutine(Celebrate());
        }
        prefs.SetInt(ShownLevelKey, levelID);
    }

    protected override void OnDestroy()
    {
        if (input is not null && ReferenceEquals(World.InputSource, input))
            World.InputSource = input.Inner;
    }

    /// <summary>Opens the game scene, which loads the current level.</summary>
    public void Play() => World.Scenes.Load(GameScene.Name);

    /// <summary>Back to the game scene's menu.</summary>
    public void Back() => World.Scenes.Load(GameScene.Name);

    private IEnumerator Celebrate()
    {
        yield return Wait.Seconds(glideSeconds);
        scroll?.EndLevel();
        foreach (var burst in confetti)
            burst.Emit(confettiCount);
    }
}
