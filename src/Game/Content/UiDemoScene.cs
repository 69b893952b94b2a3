using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Rendering;
using SnipRun.Engine.Ui;
using SnipRun.Game.Content.Debug;
using SnipRun.Game.Content.Kit;
using SnipRun.Game.Levels;
using SnipRun.Game.Scoring;
using SnipRun.Game.Ui;
using Color = SnipRun.Engine.Mathematics.Color;

namespace SnipRun.Game.Content;

/// <summary>
/// The screen kit at work: a menu panel with a title, a pulsing Play button and a Close button over a HUD with a
/// counter and a Menu button. Play wipes the view and counts while it is covered; Close and Esc close the menu;
/// Menu (or Esc on the HUD) opens it again. Mouse, keys and pad all work. In debug mode the debug console
/// opens over it (F1 or its button); given the game's bank and money, its commands move the real level counter
/// and balance, which the HUD's second line shows.
/// </summary>
public static class UiDemoScene
{
    public const string Name = "ui";

    public static readonly Color Table = new(0.72f, 0.47f, 0.25f);

    public static Scene Register(World world, LevelsBank? bank = null, MoneyData? money = null) =>
        world.Scenes.Register(Name, w => Build(w, bank, money));

    public static UiDemo Build(World world, LevelsBank? bank = null, MoneyData? money = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var kit = UiKit.Of(world);
        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.AddComponent<Camera>().BackgroundColor = Table;

        var demo = world.CreateObject("Ui Demo").AddComponent<UiDemo>();

        var hud = world.CreateObject("Hud");
        UiKit.FitToWindow(hud.AddComponent<Canvas>());
        var hudScope = hud.AddComponent<FocusScope>();
        hudScope.IsOpen = true;
        hudScope.OnBack.AddPersistent(demo.OpenMenu);
        var top = new Vector2(0.5f, 1f);
        demo.counter = kit.Counter(hud, 600f, new Vector2(0f, -60f), top);
        kit.Button(hud, "Menu", new Vector2(300f, 120f), new Vector2(-40f, -60f), new Vector2(1f, 1f), demo.OpenMenu);

        var menu = kit.Panel(world, "Menu", new Vector2(860f, 900f));
        kit.Title(menu.Window, "SnipRun", 760f, new Vector2(0f, -70f), top);
        var play = kit.Button(menu.Window, "Play", new Vector2(600f, 160f), new Vector2(0f, 40f), onClick: demo.Play, main: true);
        kit.Button(menu.Window, "Close", new Vector2(600f, 160f), new Vector2(0f, -170f), onClick: demo.CloseMenu);
        menu.Scope.DefaultFocus = play;
        menu.Scope.OnBack.AddPersistent(demo.CloseMenu);

        demo.menu = menu.Panel;
        demo.transition = kit.Transition(world);
        BuildDebugConsole(world, hud, bank, money);
        return demo;
    }

    /// <summary>
    /// The console with what it acts on: a level loader far below the view (the demo draws no world, so loaded
    /// levels stay out of sight) and a wallet, each shown on the HUD straight from the preferences.
    /// </summary>
    private static void BuildDebugConsole(World world, SceneObject hud, LevelsBank? bank, MoneyData? money)
    {
        var top = new Vector2(0.5f, 1f);
        if (bank is not null)
        {
            LevelContent.CreateLoader(world, bank).Transform.Position = new Vector3(0f, -1000f, 0f);
            StoredLine(hud, "Level", new Vector2(-200f, -320f), "Level id ", LevelsBank.LevelIDKey);
        }
        WalletManager? wallet = null;
        if (money is not null)
        {
            wallet = world.CreateObject("Wallet").AddComponent<WalletManager>();
            wallet.moneyData = money;
            StoredLine(hud, "Money", new Vector2(200f, -320f), "$", WalletManager.StorageKey(money));
        }
        DebugConsoleKit.Build(world, bank, wallet);

        void StoredLine(SceneObject parent, string name, Vector2 position, string before, string key)
        {
            var obj = new SceneObject(name, parent);
            UiKit.Place(obj.AddComponent<RectTransform>(), top, position, new Vector2(380f, 64f));
            var text = obj.AddComponent<Text>();
            text.FontSize = 48f;
            text.Bold = true;
            text.Alignment = TextAlignment.MiddleCenter;
            text.Color = UiStyle.Label;
            text.Outline = new TextOutline(UiStyle.Outline, UiStyle.LabelOutline);
            text.RaycastTarget = false;
            var link = obj.AddComponent<LinkTextWithPlayerPref>();
            link.type = LinkTextWithPlayerPref.Type.Int;
            link.before = before;
            link.playerPrefName = key;
            link.updateInUpdate = true;
        }
    }
}

/// <summary>The demo's wiring: opens the menu on start, counts the plays behind the wipe.</summary>
public sealed class UiDemo : Behaviour
{
    public UIBehaviourBase? menu;
    public TransitionScreenManager? transition;
    public Text? counter;

    private Action? count;

    public int Plays { get; private set; }

    public void Play() => transition?.TriggerTransition(count ??= Count);

    public void OpenMenu()
    {
        if (menu is { IsOpen: false })
            menu.Open();
    }

    public void CloseMenu()
    {
        if (menu is { IsOpen: true })
            menu.Close();
    }

    protected override void Start() => menu?.Open();

    private void Count()
    {
        Plays++;
        counter?.SetText(Plays);
    }
}
