using System.Globalization;
using static SnipRun.Game.StateMachine.StateTransitionManager;

namespace SnipRun.Game.Content.Game;

/// <summary>
/// What the rewarded videos pay out in the run: the win's reward tripled, and a failed run continued from where it
/// jammed with one jam given back. Each at most once: once per win, once per attempt.
/// </summary>
public sealed partial class RunDirector
{
    /// <summary>The design event's last part for a level continued after a rewarded video.</summary>
    public const string ContinueEventSuffix = ":CONTINUE";

    private bool rewardTripled;
    private bool continued;
    private bool resuming;

    // What the failure added to the tally, taken back when the attempt goes on.
    private long failScore;
    private int failStiff;

    /// <summary>The extra money the tripled reward of the last win paid; 0 until tripled.</summary>
    public int RewardBonus { get; private set; }

    /// <summary>The current win's reward may still be tripled.</summary>
    public bool CanTripleReward => current == States.Win && !rewardTripled && LastReward > 0;

    /// <summary>The failed attempt may still go on: it has not been continued before.</summary>
    public bool CanContinue => current == States.Fail && !continued && controller is not null;

    /// <summary>Continued attempts, for the summary of a run.</summary>
    public int Continues { get; private set; }

    /// <summary>
    /// Pays the win's reward twice more into the wallet, making it three times the level's reward; the extra
    /// paid, or 0 when the win was tripled already or there is none to triple.
    /// </summary>
    public int TripleReward()
    {
        if (!CanTripleReward)
            return 0;
        rewardTripled = true;
        RewardBonus = (int)Math.Min(2L * LastReward, int.MaxValue);
        wallet?.AddMoney(RewardBonus);
        return RewardBonus;
    }

    /// <summary>
    /// The failed run goes on from where it jammed, with one jam given back: the failure is taken off the
    /// tally, the analytics hear that the level was continued, and the scissors move again from the pose they
    /// stopped in. False when the attempt was continued once already.
    /// </summary>
    public bool ContinueRun()
    {
        if (!CanContinue)
            return false;
        resuming = true;
        switcher?.SetState(States.InGame);
        // A request the state machine did not take (one made while the state was changing) changes nothing.
        var resumed = current == States.InGame;
        resuming = false;
        if (!resumed)
            return false;
        continued = true;
        Continues++;
        LevelsFailed--;
        TotalScore -= failScore;
        StiffBroken -= failStiff;
        jamsThisLevel = JamsPerLevel - 1;
        ShowJams();
        if (analytics is not null)
        {
            var number = (analytics.levelsBank?.CurrentLevelID ?? 0) + 1L;
            analytics.TrackDesignEvent("Level_Progression:Level_" + number.ToString(CultureInfo.InvariantCulture) + ContinueEventSuffix);
        }
        return true;
    }

    /// <summary>The run of a continued attempt: the same trail, gauge and score, the scissors free again.</summary>
    private void Resume()
    {
        resuming = false;
        if (controller is null)
            return;
        controller.canControl = true;
        controller.canAnimate = true;
        controller.canMoveForward = true;
    }
}
