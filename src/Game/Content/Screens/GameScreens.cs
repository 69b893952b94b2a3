using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Ui;
using SnipRun.Game.Content.Game;
using SnipRun.Game.Content.Kit;
using SnipRun.Game.Monetisation;
using SnipRun.Game.Scoring;
using SnipRun.Game.StateMachine;
using SnipRun.Game.Ui;

namespace SnipRun.Game.Content.Screens;

/// <summary>
/// Every screen a player moves through, over the game scene: the menu, the pause screen, the win and fail
/// screens, the settings with their confirmation, the transition's cover and the frame-rate counter. The
/// state graph drives them: a listener on each state's enter and exit calls the <see cref="ScreenFlow"/>, whose
/// methods the buttons call too. Built after the run's own wiring, so the run has handled a state before its
/// screens show it.
/// </summary>
public static class GameScreens
{
    public const int FpsSortOrder = 300;

    public sealed record Parts(
        ScreenFlow Flow, PauseControl Pause, TransitionScreenManager Transition, MenuScreen.Parts Menu,
        PauseScreen.Parts PauseScreen, WinScreen.Parts Win, FailScreen.Parts Fail, SettingsScreen.Parts Settings, FpsDisplay Fps,
        AdPlacements Ads);

    /// <param name="ads">The ads manager the result screens ask for videos and Next for interstitials; none shows without it.</param>
    public static Parts Build(
        World world, RunDirector director, GameStateGraph graph, MoneyData money, SettingsData settings, AdsManager? ads = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(director);
        ArgumentNullException.ThrowIfNull(graph);
        using var hold = world.HoldActivation();
        var root = world.CreateObject("Screens");
        var flow = root.AddComponent<ScreenFlow>();
        var transition = UiKit.Of(world).Transition(world, graph.Description, outOnAwake: ScreenMemory.Of(world).TakeUncover());

        var menu = MenuScreen.Build(world, flow);
        var win = WinScreen.Build(world, flow);
        var fail = FailScreen.Build(world, flow);
        var pauseScreen = PauseScreen.Build(world, flow);
        var settingsScreen = SettingsScreen.Build(world, flow, settings);

        var pause = root.AddComponent<PauseControl>();
        pause.panel = pauseScreen.Panel.Panel;
        pause.above = [settingsScreen.Panel.Panel, settingsScreen.Confirm.Panel];
        pause.run = director.controller;
        pause.passThrough = transition.GetComponent<FocusScope>();

        flow.director = director;
        flow.states = graph.Bank;
        flow.transition = transition;
        flow.pause = pause;
        flow.hud = director.hud;
        flow.money = money;
        flow.reset = settingsScreen.Reset;
        flow.menu = menu;
        flow.win = win;
        flow.fail = fail;
        flow.pauseScreen = pauseScreen;
        flow.settings = settingsScreen;
        flow.ads = AdPlacements.Build(world, root, ads, director, money, win, fail);

        if (director.hud?.Pause is { } hudPause)
        {
            hudPause.onClickEvent.AddPersistent(flow.PauseRun);
            hudPause.onClickEvent.AddPersistent(ButtonPresses.Of(world).Add);
        }

        var bank = graph.Bank;
        Listen(root, bank.menuState, flow.OnMenuEnter, flow.OnMenuExit);
        Listen(root, bank.inGameState, flow.OnRunEnter, flow.OnRunExit);
        Listen(root, bank.winState, flow.OnWinEnter, flow.OnWinExit);
        Listen(root, bank.failState, flow.OnFailEnter, flow.OnFailExit);

        var fps = FpsCounter(world, settings);
        return new Parts(flow, pause, transition, menu, pauseScreen, win, fail, settingsScreen, fps, flow.ads);
    }

    /// <summary>The frame-rate counter in the bottom left corner, above the banner; shown only when the settings ask for it.</summary>
    private static FpsDisplay FpsCounter(World world, SettingsData settings)
    {
        var root = world.CreateObject("Frame Rate");
        UiKit.FitToWindow(root.AddComponent<Canvas>(), FpsSortOrder);
        var label = ScreenParts.Grow(UiKit.Label(root, "", 40f, UiStyle.Label, UiStyle.LabelOutline));
        label.Alignment = TextAlignment.MiddleLeft;
        UiKit.Place(label.RectTransform, Vector2.Zero, new Vector2(24f, 24f), new Vector2(320f, 60f));
        label.SceneObject.AddComponent<BannerClearance>().basePosition = new Vector2(24f, 24f);
        var fps = label.SceneObject.AddComponent<FpsDisplay>();
        fps.gameSettingV = settings;
        return fps;
    }

    private static void Listen(SceneObject root, State? state, Action enter, Action exit)
    {
        var listener = new SceneObject(state?.Name + " Screens", root).AddComponent<StateEventListener>();
        listener.state = state;
        listener.onEnterState.AddPersistent(enter);
        listener.onExitState.AddPersistent(exit);
    }
}
