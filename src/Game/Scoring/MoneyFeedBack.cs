using System.Collections;
using SnipRun.Engine.Core;
using SnipRun.Engine.Rendering;
using SnipRun.Engine.Timing;
using SnipRun.Engine.Ui;

namespace SnipRun.Game.Scoring;

/// <summary>
/// Floating "+1.5K" labels with a coin burst. The labels are copies of <see cref="cashGain"/> made once and
/// reused in rotation, so a label still animating restarts when the pool comes back to it. In world-space
/// mode a label detaches where it appeared and hides a second later; in local mode it stays parented and
/// shown until reused.
/// </summary>
public sealed class MoneyFeedBack : Behaviour
{
    public SceneObject? cashGain;
    public ParticleSystem? coinFX;
    public int poolCount = 1;
    public bool worldSpace;
    public List<SceneObject> cashGainGOs = [];
    public List<IFrameAnimation?> cashGainAnimators = [];
    public List<Transform> cashGainTransforms = [];
    public List<Text?> cashGainTexts = [];
    public int cashGainsIndex;
    public Wait delay = Wait.Seconds(1f);

    /// <summary>The coin system, kept from creation; the engine keeps its main settings on the system itself.</summary>
    public ParticleSystem? coinFX_main;

    protected override void Awake()
    {
        if (cashGain is null)
            throw new InvalidOperationException($"{this} has no label template assigned.");
        for (var k = 0; k < poolCount; k++)
        {
            var label = Instantiate(cashGain, Transform.Position, Transform.Rotation, Transform);
            cashGainGOs.Add(label);
            label.SetActive(false);
            cashGainAnimators.Add(label.GetComponentInChildren<IFrameAnimation>(includeInactive: true));
            cashGainTransforms.Add(label.Transform);
            cashGainTexts.Add(label.GetComponentInChildren<Text>(includeInactive: true));
        }

        coinFX_main = coinFX;
        if (coinFX is not null)
            coinFX.SimulationSpace = worldSpace ? ParticleSimulationSpace.World : ParticleSimulationSpace.Local;
    }

    /// <summary>Shows the next pooled label with <paramref name="cash"/> in short cash notation.</summary>
    public void ShowFeedback(float cash)
    {
        if (cashGainGOs.Count == 0)
            throw new InvalidOperationException($"{this} has no pooled labels (poolCount is {poolCount}).");
        var k = cashGainsIndex;
        cashGainGOs[k].SetActive(true);
        cashGainTexts[k]?.SetText(UnitConversion.CashUnitSpan(cash, false));

        if (worldSpace)
        {
            var label = cashGainTransforms[k];
            label.Position = Transform.Position;
            label.SetParent(null, keepWorldPose: true);
            StartRoutine(ResetParent(k));
        }

        cashGainAnimators[k]?.PlayFromStart();

        if (coinFX is not null)
        {
            coinFX.SceneObject.SetActive(true);
            coinFX.Play();
        }

        cashGainsIndex++;
        if (cashGainsIndex == cashGainGOs.Count)
            cashGainsIndex = 0;
    }

    /// <summary>
    /// Hides label <paramref name="index"/> after <see cref="delay"/>, and the coins once their particles are
    /// gone. The label stays detached; the next show on it places it again.
    /// </summary>
    public IEnumerator ResetParent(int index)
    {
        yield return delay;
        cashGainGOs[index].SetActive(false);
        if (coinFX is not null && coinFX.GetTotalParticleCount() == 0)
            coinFX.SceneObject.SetActive(false);
    }
}
