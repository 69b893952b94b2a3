using SnipRun.Engine.Core;
using SnipRun.Engine.Inputs;
using SnipRun.Engine.Ui;
using SnipRun.Game.Levels;
using SnipRun.Game.Scoring;
using SnipRun.Game.Ui;

namespace SnipRun.Game.Debug;

/// <summary>
/// The debug console: a panel of commands for testing a build (next level, load a level, ads off, money, reset,
/// the frame-rate counter, the simulated ads' fill and faults). Reachable only while the build's settings have
/// <see cref="SettingsData.debugMode"/>: then its on-screen button shows and <see cref="toggleKey"/> opens it.
/// While open it stops the game's clock through the <see cref="HoldName"/> hold and tells the
/// <see cref="DebugOptions"/> that its panel shows; Esc, pad B or the key again close it.
/// </summary>
public sealed partial class DebugConsole : Behaviour
{
    /// <summary>The time-scale hold taken while the console is open.</summary>
    public const string HoldName = "console";

    public SettingsData? settingsData;

    /// <summary>The bank whose ids the load command accepts; without one, the first level loader's bank.</summary>
    public LevelsBank? levelsBank;

    /// <summary>The wallet money goes to; without one, the first active wallet.</summary>
    public WalletManager? wallet;

    /// <summary>Wipes the preferences and reloads the scene, once the confirmation says so.</summary>
    public Reset? reset;

    /// <summary>The console's panel; it should fade on unscaled time, since the console stops the clock.</summary>
    public UIBehaviourBase? panel;

    /// <summary>The panel that asks before a reset.</summary>
    public UIBehaviourBase? confirmPanel;

    /// <summary>The on-screen button that opens the console; shown only in debug mode.</summary>
    public SceneObject? consoleButton;

    public Text? levelField;
    public Text? message;
    public Text? noAdsLabel;
    public Text? fpsLabel;
    public Text? fillLabel;
    public Text? faultsLabel;

    public int smallAmount = 100;
    public int largeAmount = 1000;
    public Key toggleKey = Key.F1;

    private bool isOpen;
    private bool holding;

    /// <summary>From <see cref="Open"/> to <see cref="Close"/>.</summary>
    public bool IsOpen => isOpen;

    /// <summary>The reset's confirmation is up.</summary>
    public bool IsConfirming => confirmPanel is { IsOpen: true };

    /// <summary>The last line the console said, for the player and for tests.</summary>
    public string Message { get; private set; } = "";

    private bool DebugMode => settingsData?.debugMode == true;

    private DebugOptions Options => World.GetService<DebugOptions>();

    protected override void Awake() => ShowButton();

    protected override void Update()
    {
        ShowButton();
        if (!DebugMode)
        {
            // Debug mode switched off under an open console: nothing may stay reachable, or held.
            if (isOpen)
                Close();
            return;
        }
        var input = World.Input;
        if (input.GetKeyDown(toggleKey))
        {
            Toggle();
            return;
        }
        if (isOpen && !IsConfirming)
            TypeDigits(input);
    }

    // Disabled or destroyed while open (a scene load, the reset's reload): the clock must not stay stopped.
    protected override void OnDisable()
    {
        if (isOpen)
            Close();
    }

    public void Toggle()
    {
        if (isOpen)
            Close();
        else
            Open();
    }

    /// <summary>Opens the panel and stops the clock; does nothing outside debug mode.</summary>
    public void Open()
    {
        if (isOpen || !DebugMode)
            return;
        isOpen = true;
        World.Time.Hold(HoldName);
        holding = true;
        panel?.Open();
        ResetField();
        RefreshLabels();
        Say("");
        Options.SetPanelVisible(true);
    }

    /// <summary>Closes the panel (and the reset's confirmation) and lets the clock go.</summary>
    public void Close()
    {
        if (!isOpen)
            return;
        isOpen = false;
        if (confirmPanel is { IsAlive: true, IsOpen: true })
            confirmPanel.Close();
        if (panel is { IsAlive: true, IsOpen: true })
            panel.Close();
        if (holding)
        {
            World.Time.Release(HoldName);
            holding = false;
        }
        Options.SetPanelVisible(false);
    }

    private void ShowButton()
    {
        if (consoleButton is { IsAlive: true } button && button.ActiveSelf != DebugMode)
            button.SetActive(DebugMode);
    }

    private void Say(string line)
    {
        Message = line;
        if (message is not null)
            message.Value = line;
    }
}
