/*
 * Sets up a world with just an events buffer for the analytics tests and turns what the SDK
 * recorded into strings they can compare. The constructor enters the world's scope and Dispose
 * leaves it again, so a rig has to be disposed.
 */
using SnipRun.Engine.Core;
using SnipRun.Engine.Inputs;
using SnipRun.Engine.Storage;
using SnipRun.Game.Monetisation;
using SnipRun.Game.Sdk;

namespace SnipRun.Game.Tests.Monetisation;

/// <summary>
/// Returns the same instant at each call, so event timestamps can be compared exactly.
/// </summary>
internal sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}

/// <summary>A world with a captured log, a fixed clock and an events buffer, stepped in quarter seconds.</summary>
internal sealed class AnalyticsRig : IDisposable
{
    public const float Frame = 0.25f;
    public static readonly DateTimeOffset Now = new(2030, 5, 6, 7, 8, 9, 250, TimeSpan.Zero);

    private readonly World.Scope scope;

    /// <summary>
    /// The buffer comes last because adding it already reports the first launch, which needs the
    /// preferences, clock and data folder in place.
    /// </summary>
    public AnalyticsRig(Preferences? preferences = null, string? dataFolder = null, ScriptedInputSource? input = null)
    {
        World = new World();
        scope = World.Enter();
        World.Logger.Output = null;
        World.Logger.Capture = true;
        if (preferences is not null)
            World.Preferences = preferences;
        World.InputSource = input;
        Sdk.Clock = new FixedClock(Now);
        if (dataFolder is not null)
            Sdk.UseDataFolder(dataFolder);
        Buffer = new SceneObject("Analytics").AddComponent<EventsBuffer>();
    }

    public World World { get; }

    /// <summary>Leaves the world and releases it.</summary>
    public void Dispose()
    {
        scope.Dispose();
        World.Dispose();
    }

    public EventsBuffer Buffer { get; }

    public Trevik Sdk => World.GetService<Trevik>();

    /// <summary>
    /// Rounds to the nearest whole frame: 1.5 s is 6 frames. Use multiples of 0.25 s for exact
    /// durations.
    /// </summary>
    public void Seconds(float seconds) => World.Run((int)MathF.Round(seconds / Frame), Frame);

    /// <summary>Events as "kind|name|value", value in invariant notation.</summary>
    public List<string> Events() =>
        Sdk.Recorded.Select(e => e.Kind + "|" + e.Name + "|" + e.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToList();
}
