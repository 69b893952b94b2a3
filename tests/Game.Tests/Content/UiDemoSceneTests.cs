/*
 * Plays the demo menu from scripted keyboard and pointer input, and checks focus, opening and
 * closing, play counts, per-frame allocations and the debug console on top of it. A test appends
 * input to a ScriptedInputSource and then runs the world for as many frames as the script has
 * left, so script lengths and frame counts must match. Button positions are read from the live
 * layout, which means the scene has to be loaded and its panel open before a tap is aimed.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Inputs;
using SnipRun.Engine.Ui;
using SnipRun.Game.Content;
using SnipRun.Game.Debug;
using SnipRun.Game.Scoring;
using SnipRun.Game.Tests.Levels;
using SnipRun.Game.Ui;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.Content;

public sealed class UiDemoSceneTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The scope entered here ends on return, so callers enter the world again before they use it,
    /// and they own its disposal.
    /// </summary>
    private static (World World, UiDemo Demo) Load(ScriptedInputSource script)
    {
        var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        world.InputSource = script;
        UiDemoScene.Register(world);
        world.Scenes.Load(UiDemoScene.Name);
        return (world, world.FindFirstActive<UiDemo>()!);
    }

    /// <summary>
    /// Takes 3 + after frames, 23 by default; the keyboard test runs exactly that many after each
    /// tap.
    /// </summary>
    private static ScriptedInputSource Tap(ScriptedInputSource script, Key key, int after = 20) =>
        script.HoldKey(key).Wait(3).ReleaseKey(key).Wait(after);

    /// <summary>Enter, Space and pad A reach the game as Submit; Esc and pad B as Cancel.</summary>
    private static ScriptedInputSource Tap(ScriptedInputSource script, string button, int after = 20) =>
        script.HoldButton(button).Wait(3).ReleaseButton(button).Wait(after);

    /// <summary>
    /// Null while the focus is hidden, even if a component is current. It prints as nothing, which
    /// is why the first expected line starts with a space.
    /// </summary>
    private static string? Focused(World world) => world.Ui.Focus.IsVisible ? world.Ui.Focus.CurrentComponent?.Name : null;

    [Fact]
    public void TheMenuIsPlayedWithTheKeyboard()
    {
        var script = new ScriptedInputSource(540, 960).Wait(30);
        var (world, demo) = Load(script);
        using var _w = world;
        using var scope = world.Enter();
        var seen = new List<string?>();
        // Runs the frames first and then records the focused name, whether the menu is open and
        // the play count, so each entry shows the state after the input before it.
        void Note(int frames)
        {
            world.Run(frames, Frame);
            seen.Add($"{Focused(world)} {demo.menu!.IsOpen} {demo.Plays}");
        }

        Note(30);
        Tap(script, Key.Tab);
        Note(23);
        Tap(script, ButtonNames.Submit, after: 60);
        // 3 frames of holding and the 60 of waiting; a smaller count would leave script behind and
        // shift the later taps.
        Note(63);
        Tap(script, ButtonNames.Cancel);
        Note(23);
        Tap(script, ButtonNames.Submit);
        Note(23);

        // Tab only reveals the focus, Submit plays once, Cancel closes the menu and moves the
        // focus to the button that opens it, and the last Submit reopens it with the focus back on
        // Play.
        Assert.Equal(
        [
            " True 0",
            "Play Button True 0",
            "Play Button True 1",
            "Menu Button False 1",
            "Play Button True 1",
        ], seen);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void TheMenuIsPlayedWithTheMouse(int width, int height)
    {
        var script = new ScriptedInputSource(width, height).Wait(30);
        var (world, demo) = Load(script);
        using var _w = world;
        using var scope = world.Enter();
        world.Run(30, Frame);
        // Searches by name under the menu and takes the centre from the laid-out screen rectangle,
        // so the same test works for both the portrait and the landscape size.
        Vector2 Centre(string button) =>
            world.FindFirstActive<UiDemo>()!.menu!.SceneObject.GetComponentsInChildren<ButtonHolding>()
                .First(b => b.Name == button).GetComponent<RectTransform>()!.ScreenRect.Center;

        // Both centres are worked out here, before either tap is played, while the menu is still
        // open.
        script.Tap(Centre("Play Button")).Wait(60).Tap(Centre("Close Button")).Wait(30);
        world.Run(script.Length - script.Played, Frame);

        Assert.Equal(1, demo.Plays);
        Assert.False(demo.menu!.IsOpen);
        Assert.False(demo.menu.canvas!.Enabled);
    }

    [Fact]
    public void FramesAllocateNothingWithTheMenuOpenItsButtonPulsingAndTheFocusShown()
    {
        var script = new ScriptedInputSource(540, 960).Wait(10).HoldKey(Key.Tab).Wait(2).ReleaseKey(Key.Tab).Wait(30);
        var (world, demo) = Load(script);
        using var _w = world;
        using var scope = world.Enter();
        var list = new UiDrawList();
        // Steps the world and rebuilds the same draw list, so building the UI counts towards the
        // allocations as well as updating it.
        void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                world.Step(Frame);
                UiDrawList.Build(world, 540, 960, list);
            }
        }
        // Through the first pulse, so every tween and list has been made once.
        Frames(300);
        var play = world.Ui.Focus.CurrentComponent!.Transform;
        var largest = 0f;

        var allocated = Allocations.Fewest(() =>
        {
            // 150 frames are 2.5 seconds, room for the pulse to be seen growing while the bytes
            // are counted.
            for (var i = 0; i < 150; i++)
            {
                Frames(1);
                largest = MathF.Max(largest, play.LocalScale.X);
            }
        });

        Assert.Equal(0, allocated);
        // These checks guard the zero above: it would mean little if the menu had closed, the
        // focus were hidden or the pulse had stopped.
        Assert.True(demo.menu!.IsOpen);
        Assert.True(world.Ui.Focus.IsVisible);
        Assert.Contains(list.Items.ToArray(), item => item.Kind == UiDrawKind.Ring);
        Assert.Contains(list.Items.ToArray(), item => item.Kind == UiDrawKind.Shadow);
        Assert.True(largest > 1.01f, $"the main button should pulse; it grew to {largest}");
    }

    [Fact]
    public void InDebugModeTheConsoleOpensOverTheMenuAndItsCommandsShowOnTheHud()
    {
        var world = TestWorlds.Quiet();
        using var _w = world;
        using var scope = world.Enter();
        var script = new ScriptedInputSource(540, 960).Wait(30);
        world.InputSource = script;
        // Debug mode is set before the scene is registered and loaded, so the console exists when
        // it is looked up.
        SettingsData.Of(world).debugMode = true;
        UiDemoScene.Register(world, BankFixture.Make(BankFixture.WorkedExample), DataAsset.Create<MoneyData>("Money"));
        world.Scenes.Load(UiDemoScene.Name);
        var demo = world.FindFirstActive<UiDemo>()!;
        var console = world.FindFirstActive<DebugConsole>()!;
        // Runs just the frames not yet played, so it can be called after each addition to the
        // script.
        void Play() => world.Run(script.Length - script.Played, Frame);
        Vector2 Centre(string button) => console.SceneObject.GetComponentsInChildren<ButtonHolding>()
            .First(b => b.Name == button).GetComponent<RectTransform>()!.ScreenRect.Center;
        // Climbs from the counter to its parent and searches that whole group, since the lines
        // looked for are found there by name.
        string Hud(string line) => world.FindFirstActive<UiDemo>()!.counter!.SceneObject.Transform.Parent!
            .SceneObject.GetComponentsInChildren<Text>().First(t => t.Name == line).Value;
        Play();

        Tap(script, Key.F1, after: 30);
        Play();
        // The centres are read only now, after F1 has been played and the console has opened.
        script.Tap(Centre("Next level Button")).Wait(5).Tap(Centre("+1000 Button")).Wait(5);
        Play();
        // Read before Cancel is sent, so the values are those shown while the console is still
        // open.
        var hud = (Hud("Level"), Hud("Money"));
        Tap(script, ButtonNames.Cancel, after: 30);
        Play();

        Assert.Equal(("Level id 1", "$1000"), hud);
        Assert.False(console.IsOpen);
        // Closing must also release the console's named hold on time, or the game under it would
        // stay held.
        Assert.False(world.Time.IsHeld(DebugConsole.HoldName));
        // Esc closed the console only: the menu under it is still open.
        Assert.True(demo.menu!.IsOpen);
    }
}
