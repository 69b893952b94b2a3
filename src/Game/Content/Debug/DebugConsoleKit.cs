using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Ui;
using SnipRun.Game.Content.Kit;
using SnipRun.Game.Debug;
using SnipRun.Game.Levels;
using SnipRun.Game.Scoring;
using SnipRun.Game.Ui;
using Color = SnipRun.Engine.Mathematics.Color;

namespace SnipRun.Game.Content.Debug;

/// <summary>
/// Builds the debug console from the screen kit: its panel of commands, the confirmation before a reset, the
/// on-screen button that opens it (shown in debug mode only) and, optionally, a frame-rate counter. Everything
/// hangs under one "Debug Console" object, so removing it removes the lot and lets the clock go. The ads manager
/// needs no wiring: it listens to the world's <see cref="DebugOptions"/> itself.
/// </summary>
/// <example>
/// <code>
/// // In a scene builder, once the loader and the wallet exist:
/// DebugConsoleKit.Build(world, content.Bank, wallet);
/// </code>
/// </example>
public static partial class DebugConsoleKit
{
    public const int ButtonSortOrder = 40;
    public const int CounterSortOrder = 45;
    public const int PanelSortOrder = 50;
    public const int ConfirmSortOrder = 51;

    public static readonly Vector2 PanelSize = new(960f, 1440f);
    public static readonly Vector2 ConfirmSize = new(860f, 640f);

    /// <summary>The minus sign, which the game's font has; a hyphen reads too short on a button.</summary>
    public const string Minus = "\u2212";

    private const float ButtonText = 52f;
    private const float SmallText = 44f;
    private const float RowHeight = 120f;
    private static readonly Vector2 Top = new(0.5f, 1f);

    /// <summary>
    /// The console, closed. <paramref name="settings"/> defaults to the world's build settings
    /// (<see cref="SettingsData.Of"/>), which <c>--debug</c> sets; <paramref name="bank"/> and
    /// <paramref name="wallet"/> default to the first level loader's bank and the first wallet at the time of use.
    /// </summary>
    public static DebugConsole Build(
        World world, LevelsBank? bank = null, WalletManager? wallet = null, SettingsData? settings = null, bool fpsCounter = true)
    {
        ArgumentNullException.ThrowIfNull(world);
        using var hold = world.HoldActivation();
        var kit = UiKit.Of(world);
        var feel = UnscaledFeel(world, kit);
        var root = world.CreateObject("Debug Console");
        var console = root.AddComponent<DebugConsole>();
        console.settingsData = settings ?? SettingsData.Of(world);
        console.levelsBank = bank;
        console.wallet = wallet;
        console.reset = root.AddComponent<Reset>();

        BuildPanel(world, kit, feel, console, root);
        BuildConfirm(world, kit, feel, console, root);
        console.consoleButton = BuildConsoleButton(kit, feel, console, root);
        if (fpsCounter)
            BuildFpsCounter(console.settingsData, root);
        return console;
    }

    private static void BuildPanel(World world, UiKit kit, ButtonAnimations feel, DebugConsole console, SceneObject root)
    {
        var panel = kit.Panel(world, "Debug Panel", PanelSize, PanelSortOrder);
        Adopt(root, panel);
        console.panel = panel.Panel;
        var w = panel.Window;
        var title = kit.Title(w, "Debug", 800f, new Vector2(0f, -40f), Top);
        title.FontSize = 96f;

        var next = Button(kit, feel, w, "Next level", 860f, 0f, -190f, console.NextLevel);
        Caption(w, "Level id (type digits or step it)", new Vector2(0f, -330f), 860f);
        Button(kit, feel, w, Minus, 140f, -360f, -390f, console.LevelDown);
        console.levelField = Field(w, new Vector2(-150f, -390f), new Vector2(240f, RowHeight));
        Button(kit, feel, w, "+", 140f, 60f, -390f, console.LevelUp);
        Button(kit, feel, w, "Load", 280f, 290f, -390f, console.LoadTypedLevel);

        Button(kit, feel, w, "+" + console.smallAmount, 420f, -220f, -540f, console.AddSmallMoney);
        Button(kit, feel, w, "+" + console.largeAmount, 420f, 220f, -540f, console.AddLargeMoney);
        console.noAdsLabel = Label(Button(kit, feel, w, "No ads: off", 420f, -220f, -690f, console.ToggleNoAds));
        console.fpsLabel = Label(Button(kit, feel, w, "FPS: off", 420f, 220f, -690f, console.ToggleFps));
        console.fillLabel = Label(Button(kit, feel, w, "Fill: random", 420f, -220f, -840f, console.CycleFill));
        console.faultsLabel = Label(Button(kit, feel, w, "Faults: none", 420f, 220f, -840f, console.CycleFaults));
        Button(kit, feel, w, "Reset progress", 860f, 0f, -990f, console.AskReset);

        console.message = Caption(w, "", new Vector2(0f, -1130f), 860f, height: 110f);
        Button(kit, feel, w, "Close", 600f, 0f, -1270f, console.Close);

        panel.Scope.DefaultFocus = next;
        panel.Scope.OnBack.AddPersistent(console.Close);
    }

    private static void BuildConfirm(World world, UiKit kit, ButtonAnimations feel, DebugConsole console, SceneObject root)
    {
        var confirm = kit.Panel(world, "Debug Confirm", ConfirmSize, ConfirmSortOrder);
        Adopt(root, confirm);
        console.confirmPanel = confirm.Panel;
        var w = confirm.Window;
        var title = kit.Title(w, "Reset progress?", 780f, new Vector2(0f, -50f), Top);
        title.FontSize = 80f;
        var body = Caption(w, "Level, money, best score and every switch go back to a first launch.", new Vector2(0f, -200f), 760f, height: 160f);
        body.FontSize = 48f;
        Button(kit, feel, w, "Wipe it", 360f, -200f, -440f, console.ConfirmReset);
        var keep = Button(kit, feel, w, "Keep", 360f, 200f, -440f, console.CancelReset);
        confirm.Scope.DefaultFocus = keep;
        confirm.Scope.OnBack.AddPersistent(console.CancelReset);
    }

    /// <summary>A small pill at the top left, under the HUD's first line, on its own canvas below the panel.</summary>
    private static SceneObject BuildConsoleButton(UiKit kit, ButtonAnimations feel, DebugConsole console, SceneObject root)
    {
        var obj = new SceneObject("Debug Button", root);
        UiKit.FitToWindow(obj.AddComponent<Canvas>(), ButtonSortOrder);
        var button = kit.Button(obj, "Debug", new Vector2(200f, 84f), new Vector2(20f, -220f), new Vector2(0f, 1f), console.Open);
        button.data = feel;
        Label(button).FontSize = SmallText;
        return obj;
    }

    /// <summary>A frame-rate label at the bottom left, clear of the banner strip; shown only while the settings say so.</summary>
    private static void BuildFpsCounter(SettingsData settings, SceneObject root)
    {
        var obj = new SceneObject("Frame Rate", root);
        UiKit.FitToWindow(obj.AddComponent<Canvas>(), CounterSortOrder);
        var label = new SceneObject("Label", obj);
        UiKit.Place(label.AddComponent<RectTransform>(), Vector2.Zero, new Vector2(24f, 170f), new Vector2(300f, 64f));
        var text = label.AddComponent<Text>();
        text.FontSize = SmallText;
        text.Bold = true;
        text.Alignment = TextAlignment.MiddleLeft;
        text.Color = UiStyle.Label;
        text.Outline = new TextOutline(UiStyle.Outline, UiStyle.LabelOutline);
        text.RaycastTarget = false;
        // The display switches its own object, so it sits on the label, not on the canvas.
        label.AddComponent<FpsDisplay>().gameSettingV = settings;
    }

    private static ButtonHolding Button(UiKit kit, ButtonAnimations feel, SceneObject parent, string label, float width, float x, float y, Action onClick)
    {
        var button = kit.Button(parent, label, new Vector2(width, RowHeight), new Vector2(x, y), Top, onClick);
        button.data = feel;
        Label(button).FontSize = ButtonText;
        return button;
    }

    private static Text Label(ButtonHolding button) => button.GetComponentInChildren<Text>(includeInactive: true)!;

    private static Text Caption(SceneObject parent, string value, Vector2 position, float width, float height = 60f)
    {
        var obj = new SceneObject("Caption", parent);
        UiKit.Place(obj.AddComponent<RectTransform>(), Top, position, new Vector2(width, height));
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = SmallText;
        text.Alignment = TextAlignment.MiddleCenter;
        text.Color = UiStyle.Ink;
        text.AutoWrap = true;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>The level id box: dark digits on a pale rounded field.</summary>
    private static Text Field(SceneObject parent, Vector2 position, Vector2 size)
    {
        var box = new SceneObject("Level Field", parent);
        UiKit.Place(box.AddComponent<RectTransform>(), Top, position, size);
        var image = box.AddComponent<Image>();
        image.Color = FieldColor;
        image.CornerRadius = 24f;
        image.RaycastTarget = false;
        var text = UiKit.Label(box, "_", 64f, UiStyle.Ink, 0f);
        return text;
    }

    private static readonly Color FieldColor = new(0.9f, 0.88f, 0.84f);

    /// <summary>The kit builds each panel as a root of its own; the console keeps them under its object.</summary>
    private static void Adopt(SceneObject root, KitPanel panel)
    {
        panel.Panel.useUnscaledTime = true;
        panel.Panel.SceneObject.Transform.SetParent(root.Transform, keepWorldPose: false);
    }
}
