using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Inputs;
using SnipRun.Engine.Ui;
using SnipRun.Game.Content;
using SnipRun.Game.Content.Ads;
using SnipRun.Game.Content.Debug;
using SnipRun.Game.Debug;
using SnipRun.Game.Levels;
using SnipRun.Game.Monetisation;
using SnipRun.Game.Scoring;
using SnipRun.Game.Sdk;
using SnipRun.Game.Tests.Levels;
using SnipRun.Game.Ui;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.Debug;

/// <summary>
/// A scene with the debug console over a level loader (the worked-example bank: ids 0 to 8), a wallet and the
/// ads manager, played through a scripted pointer and keys as a player would. Every hook the console raises is
/// written down in <see cref="Raised"/>.
/// </summary>
internal sealed class ConsoleRig : IDisposable
{
    public const float Frame = 1f / 60f;
    public const string SceneName = "console test";

    private readonly World.Scope scope;

    public ConsoleRig(bool debugMode = true, int width = 540, int height = 960)
    {
        World = TestWorlds.Quiet();
        scope = World.Enter();
        Script = new ScriptedInputSource(width, height);
        World.InputSource = Script;
        Settings = SettingsData.Of(World);
        Settings.debugMode = debugMode;
        World.GetService<Trevik>().ConfigureAds(new AdsSettings { LoadSeconds = 0f });
        Bank = BankFixture.Make(BankFixture.WorkedExample);
        Money = DataAsset.Create<MoneyData>("Money");
        World.Scenes.Register(SceneName, Build);
        World.Scenes.Load(SceneName);
        var options = Options;
        options.onNextLevel.AddListener(() => Raised.Add("next"));
        options.onLoadLevel.AddListener(id => Raised.Add($"load {id}"));
        options.onNoAds.AddListener(on => Raised.Add($"no ads {on}"));
        Frames(5);
    }

    public World World { get; }

    public ScriptedInputSource Script { get; }

    public SettingsData Settings { get; }

    public LevelsBank Bank { get; }

    public MoneyData Money { get; }

    public List<string> Raised { get; } = [];

    public DebugOptions Options => World.GetService<DebugOptions>();

    /// <summary>The console of the scene now loaded (a reset reloads it).</summary>
    public DebugConsole Console => World.FindFirstActive<DebugConsole>()!;

    public AdsManager Ads => World.FindFirstActive<AdsManager>()!;

    public Trevik Sdk => World.GetService<Trevik>();

    public bool ClockHeld => World.Time.IsHeld(DebugConsole.HoldName);

    public void Dispose()
    {
        scope.Dispose();
        World.Dispose();
    }

    /// <summary>Plays <paramref name="count"/> frames of nothing.</summary>
    public void Frames(int count)
    {
        Script.Wait(count);
        Play();
    }

    /// <summary>Presses and lets go of a key, then lets the panel settle.</summary>
    public void Press(Key key, int after = 30)
    {
        Script.HoldKey(key).Wait(1).ReleaseKey(key).Wait(after);
        Play();
    }

    /// <summary>Presses and lets go of a named button (Cancel is Esc and pad B).</summary>
    public void Press(string button, int after = 30)
    {
        Script.HoldButton(button).Wait(1).ReleaseButton(button).Wait(after);
        Play();
    }

    /// <summary>Types digits on the keyboard; 'b' is Backspace.</summary>
    public void Type(string keys)
    {
        foreach (var c in keys)
        {
            var key = c == 'b' ? Key.Backspace : Key.Digit0 + (c - '0');
            Script.HoldKey(key).Wait(1).ReleaseKey(key).Wait(1);
        }
        Play();
    }

    /// <summary>Taps the console's button that was built with <paramref name="label"/>, where it is on screen.</summary>
    public void Click(string label, int after = 30)
    {
        Script.Tap(Centre(label)).Wait(after);
        Play();
    }

    public void OpenWithF1() => Press(Key.F1);

    public Vector2 Centre(string label) => Button(label).GetComponent<RectTransform>()!.ScreenRect.Center;

    public ButtonHolding Button(string label) =>
        Console.SceneObject.GetComponentsInChildren<ButtonHolding>(includeInactive: true).Single(b => b.Name == label + " Button");

    private void Play() => World.Run(Script.Length - Script.Played, Frame);

    private void Build(World world)
    {
        AdsContent.Build(world, banner: true);
        LevelContent.CreateLoader(world, Bank);
        var wallet = world.CreateObject("Wallet").AddComponent<WalletManager>();
        wallet.moneyData = Money;
        DebugConsoleKit.Build(world, Bank, wallet);
    }
}
