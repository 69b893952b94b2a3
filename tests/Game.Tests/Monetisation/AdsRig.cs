using SnipRun.Engine.Core;
using SnipRun.Engine.Diagnostics;
using SnipRun.Engine.Inputs;
using SnipRun.Game.Content.Ads;
using SnipRun.Game.Monetisation;
using SnipRun.Game.Sdk;

namespace SnipRun.Game.Tests.Monetisation;

/// <summary>
/// A headless world with the ads content built (manager, overlay, sample views) and the simulated network
/// set up, stepped in frames of 1/32 s, a binary fraction, so scaled and unscaled sums stay exact.
/// </summary>
internal sealed class AdsRig : IDisposable
{
    public const float Frame = 1f / 32f;

    /// <summary>Loads are instant and ads short, so a test reaches what it is about in a few frames.</summary>
    public static readonly AdsSettings Quick = new()
    {
        LoadSeconds = 0f,
        InterstitialSeconds = 1f,
        RewardedSeconds = 2f,
        ViewerCloseSeconds = 0.25f,
        LateSeconds = 1f,
    };

    private readonly World.Scope scope;

    public AdsRig(AdsSettings? settings = null, bool banner = false, IInputSource? input = null)
    {
        World = new World();
        scope = World.Enter();
        World.Logger.Output = null;
        World.Logger.Capture = true;
        World.InputSource = input;
        // The UI routes the pointer once it exists; a window's renderer makes it, here it is made at once.
        _ = World.Ui;
        Sdk.Clock = new FixedClock(AnalyticsRig.Now);
        Sdk.ConfigureAds(settings ?? Quick);
        Manager = AdsContent.Build(World, banner);
    }

    public World World { get; }

    public AdsManager Manager { get; }

    public Trevik Sdk => World.GetService<Trevik>();

    public AdsScreen Overlay => AdsScreen.Instance;

    public bool Held => World.Time.IsHeld(AdsManager.HoldName);

    public void Dispose()
    {
        scope.Dispose();
        World.Dispose();
    }

    public void Frames(int count) => World.Run(count, Frame);

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Frame));

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="maxSeconds"/>; the frames it took.</summary>
    public int Until(Func<bool> done, float maxSeconds = 120f)
    {
        var limit = (int)MathF.Ceiling(maxSeconds / Frame);
        for (var i = 0; i < limit; i++)
        {
            if (done())
                return i;
            World.Step(Frame);
        }
        Assert.Fail($"not reached within {maxSeconds} s");
        return limit;
    }

    /// <summary>The design events recorded, by name, with their values where they are not 0.</summary>
    public List<string> AdEvents() => Sdk.Recorded
        .Where(e => e.Name.StartsWith("IS:", StringComparison.Ordinal) || e.Name.StartsWith("RV:", StringComparison.Ordinal)
            || e.Name.StartsWith("Banner:", StringComparison.Ordinal))
        .Select(e => e.Value == 0f ? e.Name : e.Name + "=" + e.Value.ToString(System.Globalization.CultureInfo.InvariantCulture))
        .ToList();

    public List<string> Infos() =>
        World.Logger.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message).ToList();
}
