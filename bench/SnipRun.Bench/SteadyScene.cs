using System.Collections;
using SnipRun.Engine.Core;
using SnipRun.Engine.Tweening;

namespace SnipRun.Bench;

/// <summary>
/// A busy steady-state scene: updating behaviours, running routines and looping tweens. Shared by the frame
/// benchmark and the allocation test, so both measure the same thing.
/// </summary>
public static class SteadyScene
{
    private sealed class Spinner : Behaviour
    {
        public float Angle;

        protected override void Update() => Angle += 90f * Engine.Timing.Time.DeltaTime;
    }

    private sealed class Ticker : Behaviour
    {
        public int Ticks;
        public float Value;

        public IEnumerator Tick()
        {
            var pause = Engine.Timing.Wait.Seconds(0.05f);
            while (true)
            {
                Ticks++;
                yield return null;
                yield return pause;
            }
        }
    }

    /// <summary>A new world holding the scene; the caller disposes it.</summary>
    public static World Build(int behaviours, int routines, int tweens)
    {
        var world = new World();
        using var scope = world.Enter();
        for (var i = 0; i < behaviours; i++)
            world.CreateObject("spinner " + i).AddComponent<Spinner>();
        var tickers = new List<Ticker>();
        for (var i = 0; i < routines; i++)
        {
            var ticker = world.CreateObject("ticker " + i).AddComponent<Ticker>();
            ticker.StartRoutine(ticker.Tick());
            tickers.Add(ticker);
        }
        for (var i = 0; i < tweens; i++)
        {
            var ticker = tickers.Count > 0 ? tickers[i % tickers.Count] : world.CreateObject("tween host").AddComponent<Ticker>();
            Tween.Float(ticker, () => ticker.Value, v => ticker.Value = v, 1f, 0.5f + 0.01f * i)
                .SetLoops(-1, LoopType.Yoyo);
        }
        return world;
    }
}
