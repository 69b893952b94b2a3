/*
 * Times the Step methods of the gauge and the combo, and two ways of turning an amount into cash
 * text. Setup builds a small HUD, raises both components from their starting state and runs some
 * frames first. The benchmarks then call the components directly instead of stepping the world,
 * which leaves the rest of the frame out of the figures. State carries over from call to call.
 */
using BenchmarkDotNet.Attributes;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Ui;
using SnipRun.Game.DataBank;
using SnipRun.Game.Scoring;

namespace SnipRun.Bench;

/// <summary>The scoring HUD's per-frame work (gauge and combo bar) and the cash texts of the money pop-ups.</summary>
[MemoryDiagnoser]
public class ScoringBenchmarks
{
    private const float Dt = 1f / 60f;

    private World world = null!;
    private World.Scope scope;
    private MultiplicatorSystem gauge = null!;
    private ComboManager combo = null!;
    private int cashIndex;

    /// <summary>
    /// Spans magnitudes from under a thousand to tens of trillions. The cash benchmarks take them
    /// in turn through cashIndex, so the seventh call is back at 999.
    /// </summary>
    private static readonly float[] Amounts = [999f, 1250f, 15300f, 1.53e7f, 2.4e9f, 7.7e13f];

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        scope = world.Enter();
        world.Logger.Output = null;
        // Holds activation until the block ends, so that the components have their images, texts
        // and settings before they become active.
        using (world.HoldActivation())
        {
            var hud = world.CreateObject("hud");
            gauge = hud.AddComponent<MultiplicatorSystem>();
            gauge.fillImage = new SceneObject("gauge bar", hud).AddComponent<Image>();
            gauge.multiplicatorText = new SceneObject("gauge label", hud).AddComponent<Text>();
            gauge.onFuryMode = DataAsset.Create<BoolEvent>("onFuryMode");
            gauge.colorGradient = new Gradient(Color.Blue, Color.Red);
            gauge.factorOverTime = Curve.Linear(0f, 1f, 1f, 0.5f);
            gauge.decrementOverTimeSpeed = 0f; // hold the level: a level change starts a punch tween
            gauge.allMultiplicatorsDatas =
            [
                new() { multiplicatorValue = 2, fillAmountTarget = 0.2f },
                new() { multiplicatorValue = 3, fillAmountTarget = 0.5f },
                new() { multiplicatorValue = 4, fillAmountTarget = 0.9f },
            ];

            combo = hud.AddComponent<ComboManager>();
            combo.scoreText = new SceneObject("score", hud).AddComponent<Text>();
            combo.comboText = new SceneObject("combo label", hud).AddComponent<Text>();
            combo.comboBar = new SceneObject("combo bar", hud).AddComponent<Image>();
            combo.pointPerFood = 10f;
            combo.maxMultiplicatorStep = 5f;
            combo.fullBarColor = Color.White;
        }
        gauge.Increment(60f);
        for (var i = 0; i < 25; i++)
            combo.AddScore();
        // Two seconds of game time, 120 frames of 1/60 s, let the effects of the increment and the
        // 25 scores play before measuring.
        world.Run(120, Dt);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        scope.Dispose();
        world.Dispose();
    }

    [Benchmark]
    public void GaugeStep() => gauge.Step(Dt);

    [Benchmark]
    public void ComboStep() => combo.Step(Dt);

    [Benchmark]
    public string CashUnit() => UnitConversion.CashUnit(Amounts[cashIndex++ % Amounts.Length], false);

    /// <summary>
    /// Returns the length so that the call has a result for BenchmarkDotNet to consume. The flag is
    /// true here and false in CashUnit, so the two differ in more than their return type.
    /// </summary>
    [Benchmark]
    public int CashUnitSpan() => UnitConversion.CashUnitSpan(Amounts[cashIndex++ % Amounts.Length], true).Length;
}
