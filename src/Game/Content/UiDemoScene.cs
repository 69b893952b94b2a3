using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Rendering;
using SnipRun.Engine.Ui;
using SnipRun.Game.Content.Kit;
using SnipRun.Game.Ui;
using Color = SnipRun.Engine.Mathematics.Color;

namespace SnipRun.Game.Content;

/// <summary>
/// The screen kit at work: a menu panel with a title, a pulsing Play button and a Close button over a HUD with a
/// counter and a Menu button. Play wipes the view and counts while it is covered; Close and Esc close the menu;
/// Menu (or Esc on the HUD) opens it again. Mouse, keys and pad all work.
/// </summary>
public static class UiDemoScene
{
    public const string Name = "ui";

    public static readonly Color Table = new(0.72f, 0.47f, 0.25f);

    public static Scene Register(World world) => world.Scenes.Register(Name, w => Build(w));

    public static UiDemo Build(World world)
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
        return demo;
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
