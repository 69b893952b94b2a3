using System.Numerics;
using SnipRun.Engine.Tweening;
using SnipRun.Game.Run;
using SnipRun.Game.Ui;
using static SnipRun.Game.StateMachine.StateTransitionManager;

namespace SnipRun.Game.Content.Game;

/// <summary>The run's tally: cuts and jams as they happen, the score of each attempt and the jam pips.</summary>
public sealed partial class RunDirector
{
    /// <summary>Seconds between grinding sounds while the blades bite into a hard obstacle.</summary>
    public const float ChewInterval = 0.11f;

    private static readonly Vector2 JamShake = new(24f, 0f);

    private float chewTimer;
    private bool wasOnHard;
    private bool wasBiting;
    private int jamsThisLevel;
    private Func<Vector2>? jamRowGetter;
    private Action<Vector2>? jamRowSetter;

    public int LevelsWon { get; private set; }
    public int LevelsFailed { get; private set; }

    /// <summary>Levels played to a result, won or failed.</summary>
    public int LevelsPlayed => LevelsWon + LevelsFailed;

    /// <summary>The scores of every attempt that reached a result, added up as whole points.</summary>
    public long TotalScore { get; private set; }

    /// <summary>Clean snips of normal obstacles.</summary>
    public int GoodCuts { get; private set; }

    /// <summary>Hard obstacles chewed all the way through.</summary>
    public int HardCuts { get; private set; }

    /// <summary>Bites taken out of hard obstacles: each close of the blades inside one.</summary>
    public int Chews { get; private set; }

    /// <summary>Stiff obstacles that broke, by a jam, a snip or fury, counted when the attempt ends.</summary>
    public int StiffBroken { get; private set; }

    /// <summary>Jams suffered: each time a stiff obstacle stopped the blades.</summary>
    public int Jams { get; private set; }

    /// <summary>Jams in the current attempt.</summary>
    public int JamsThisLevel => jamsThisLevel;

    private void CountGood()
    {
        GoodCuts++;
        sounds?.Play(World, sounds.Snip);
    }

    private void CountJam()
    {
        Jams++;
        sounds?.Play(World, sounds.Jam);
        if (current != States.InGame)
            return;
        jamsThisLevel++;
        ShowJams();
        ShakeJams();
        if (jamsThisLevel >= JamsPerLevel)
            switcher?.SetState(States.Fail);
    }

    /// <summary>Every frame of a hard cut: each new bite of the blades scores.</summary>
    private void Chewing()
    {
        if (controller is null)
            return;
        var biting = controller.closing;
        if (biting && !wasBiting)
        {
            Chews++;
            combo?.AddScore();
        }
        wasBiting = biting;
    }

    /// <summary>Breaking through a hard obstacle scores, and the grinding keeps time with the bites.</summary>
    private void TrackCutting(float dt)
    {
        if (controller is null)
            return;
        var onHard = controller.onHardObstacle;
        if (wasOnHard && !onHard)
        {
            HardCuts++;
            combo?.AddScore();
        }
        wasOnHard = onHard;
        if (!onHard)
            wasBiting = false;
        chewTimer -= dt;
        if (onHard && controller.closing && chewTimer <= 0f)
        {
            chewTimer = ChewInterval;
            sounds?.Play(World, sounds.Chew, 0.5f);
        }
    }

    /// <summary>The attempt reached a result: its score and its broken stiff obstacles join the tally.</summary>
    /// <remarks>A continued attempt takes back what its failure added (<see cref="ContinueRun"/>).</remarks>
    private void EndAttempt()
    {
        failScore = combo is not null ? (long)combo.playerCurrentScore : 0;
        failStiff = 0;
        TotalScore += failScore;
        if (loader?.levelsBank?.GetCurrentSubLevel()?.levelInstance is not { IsAlive: true } level)
            return;
        foreach (var obstacle in level.GetComponentsInChildren<Obstacle>(includeInactive: true))
        {
            if (obstacle.type == ObstacleType.Stiff && (obstacle.hulls is not null || obstacle.myCollider is { Enabled: false }))
                failStiff++;
        }
        StiffBroken += failStiff;
    }

    /// <summary>A fresh attempt: no score, every jam left, no cut under way.</summary>
    private void ResetAttempt()
    {
        jamsThisLevel = 0;
        continued = false;
        resuming = false;
        wasOnHard = false;
        wasBiting = false;
        chewTimer = 0f;
        ShowJams();
        if (combo is null)
            return;
        combo.playerCurrentScore = 0f;
        combo.pointInCache = 0f;
        combo.currentMultiplicator = 1f;
        combo.CheckCache();
        LabelText.Set(combo.scoreText, null, 0, null);
        LabelText.Set(combo.comboText, "x", 1f, null);
    }

    private void ShowJams()
    {
        if (hud is not null)
            Hud.ShowJamsLeft(hud, JamsPerLevel - jamsThisLevel);
    }

    /// <summary>The pips' row shakes as one goes out; not under reduced motion, where the pip going out says enough.</summary>
    private void ShakeJams()
    {
        if (hud?.Jams is not { } row || PlayerSettings.IsReducedMotion(World))
            return;
        Tween.KillTweensOf(row, complete: true);
        jamRowGetter ??= () => row.AnchoredPosition;
        jamRowSetter ??= p => row.AnchoredPosition = p;
        Tween.Punch(row, jamRowGetter, jamRowSetter, JamShake, 0.3f, vibrato: 8);
    }
}
