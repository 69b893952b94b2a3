using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Ui;
using SnipRun.Game.DataBank;
using SnipRun.Game.Scoring;

namespace SnipRun.Game.Tests.Scoring;

/// <summary>A gauge with a bar, a label, a black-to-white gradient, a flat curve and a recorded fury event.</summary>
internal sealed class GaugeFixture : IDisposable
{
    public readonly World World = new();
    private readonly World.Scope scope;
    public readonly MultiplicatorSystem Gauge;
    public readonly Image Bar;
    public readonly Text Label;
    public readonly BoolEvent Fury;

    /// <summary>Each fury event with the gauge's flag as the listener saw it.</summary>
    public readonly List<(bool Value, bool FlagDuringEvent)> FuryEvents = [];

    public GaugeFixture(params (int Value, float Target)[] rows)
        : this(withEvent: true, rows)
    {
    }

    public GaugeFixture(bool withEvent, params (int Value, float Target)[] rows)
    {
        scope = World.Enter();
        Fury = DataAsset.Create<BoolEvent>("onFuryMode");
        Fury.OnInvoked += value => FuryEvents.Add((value, Gauge!.furyMode));
        using (World.HoldActivation())
        {
            var root = new SceneObject("gauge");
            Gauge = root.AddComponent<MultiplicatorSystem>();
            Bar = new SceneObject("bar", root).AddComponent<Image>();
            Bar.FillAmount = 0f;
            Label = new SceneObject("label", root).AddComponent<Text>();
            Label.Value = "authored";
            Gauge.fillImage = Bar;
            Gauge.multiplicatorText = Label;
            Gauge.onFuryMode = withEvent ? Fury : null;
            Gauge.colorGradient = new Gradient(Color.Black, Color.White);
            Gauge.factorOverTime = Curve.Constant(1f);
            Gauge.allMultiplicatorsDatas =
                [.. rows.Select(r => new MultiplicatorStateData { multiplicatorValue = r.Value, fillAmountTarget = r.Target })];
        }
    }

    /// <summary>The usual table: x2 from 0.2, x3 from 0.5, fury x4 from 0.9.</summary>
    /// <summary>Leaves the world and releases it.</summary>
    public void Dispose()
    {
        scope.Dispose();
        World.Dispose();
    }

    public static GaugeFixture Standard() => new((2, 0.2f), (3, 0.5f), (4, 0.9f));

    /// <summary>
    /// Puts the target at <paramref name="fill"/> and steps one frame long enough (dt · 8 ≥ 1) for the bar to
    /// arrive; the reset hold keeps the drain out of it.
    /// </summary>
    public void MoveTo(float fill, float dt = 0.25f)
    {
        Gauge.targetFillAmount = fill;
        Gauge.timeSinceIncrementation = 0f;
        World.Step(dt);
    }
}
