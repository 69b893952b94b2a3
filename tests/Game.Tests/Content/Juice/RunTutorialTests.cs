/*
 * Plays the whole game scene frame by frame and records which first-time hints come up, in what
 * order and how far apart. Launch starts a world on a preferences file inside a temporary folder,
 * so two launches on one folder behave like two sessions of one installation. One test lets the
 * autopilot win two levels twice over; the other taps Play on a purpose-built level. Both read the
 * tutorial's current hint after each step, because it is gone once the next one replaces it.
 */
using SnipRun.Engine.Core;
using SnipRun.Engine.Inputs;
using SnipRun.Engine.Storage;
using SnipRun.Engine.Ui;
using SnipRun.Game.Content;
using SnipRun.Game.Content.Game;
using SnipRun.Game.Content.Juice;
using SnipRun.Game.Content.Screens;
using SnipRun.Game.Levels;
using SnipRun.Game.Ui;
using SnipRun.Tests.Shared;
using static SnipRun.Game.StateMachine.StateTransitionManager;

namespace SnipRun.Game.Tests.Content.Juice;

/// <summary>The first-time hints, in the whole game scene, with preferences kept in a file as on a player's machine.</summary>
public sealed class RunTutorialTests
{
    private const float Frame = GameRig.Frame;

    /// <summary>One launch of the game on the preferences file in <paramref name="folder"/>, at level <paramref name="levelID"/>.</summary>
    private sealed class Launch : IDisposable
    {
        public readonly World World = new();
        public readonly RunDirector Director;
        private readonly World.Scope scope;

        /// <summary>
        /// Preferences and the level ID are set before the scene loads, so the scene starts from
        /// them. Each launch opens a new store on the same file, which is how it sees what an
        /// earlier launch saved.
        /// </summary>
        public Launch(TempFolder folder, int levelID, string? levels = null)
        {
            scope = World.Enter();
            World.Logger.Output = null;
            World.Logger.Capture = true;
            World.Preferences = new Preferences(new FilePreferencesStore(folder.File("prefs.json")));
            World.Preferences.SetInt(LevelsBank.LevelIDKey, levelID);
            GameScenes.RegisterAll(World, levels);
            World.Scenes.Load(GameScene.Name);
            Director = World.FindFirstActive<RunDirector>()!;
        }

        /// <summary>
        /// Looked up on each access, so it needs an active tutorial in the scene.
        /// </summary>
        public RunTutorial Hints => World.FindFirstActive<RunTutorial>()!;

        public UiGroup Gesture => World.FindFirstActive<TutorialManager>()!.gesturesCanvasGroup!;

        /// <summary>
        /// The world shuts down while its scope is still entered, then the scope is left, and the
        /// world itself goes last.
        /// </summary>
        public void Dispose()
        {
            World.Shutdown();
            scope.Dispose();
            World.Dispose();
        }
    }

    [Fact]
    public void EachHintShowsOncePerInstallationAndTheAutopilotPlaysOnThroughThem()
    {
        using var folder = new TempFolder();
        var told = new List<RunTutorial.Kind>();
        using (var first = new Launch(folder, levelID: 0))
        {
            // The hand comes up over the menu; the autopilot's tap gets through it and starts the run.
            first.World.Run(70, Frame);
            Assert.Equal(1f, first.Gesture.Alpha);
            first.World.InputSource = new Autopilot(first.Director, seed: 3);
            // The frame count includes the 70 frames run above. The cap of 5400 frames ends the
            // loop if the autopilot gets stuck, and the check on levels won then fails instead of
            // the test hanging.
            while (first.Director.LevelsWon < 2 && first.World.Time.FrameCount < 60 * 90)
            {
                first.World.Step(Frame);
                // A hint stays up for many frames, so a kind is added only when it differs from
                // the last one. A kind that came back after another would be listed twice and
                // break the comparison below.
                if (first.Hints.Showing is { } kind && (told.Count == 0 || told[^1] != kind))
                    told.Add(kind);
            }
            Assert.Equal(2, first.Director.LevelsWon);
            Assert.Equal(0f, first.Gesture.Alpha);
            Assert.Equal(0, first.World.Logger.ErrorCount);
        }
        // The first level teaches cardboard, the second metal and stripes, each told once.
        Assert.Equal([RunTutorial.Kind.Normal, RunTutorial.Kind.Hard, RunTutorial.Kind.Stiff], told);

        // The first launch is already disposed here. The level ID goes back to 0, so the same
        // levels are played with the same autopilot seed, and the saved preferences are what can
        // keep the hints away.
        using var again = new Launch(folder, levelID: 0);
        again.World.InputSource = new Autopilot(again.Director, seed: 3);
        var gesture = 0f;
        while (again.Director.LevelsWon < 2 && again.World.Time.FrameCount < 60 * 90)
        {
            again.World.Step(Frame);
            // Keeping the highest alpha catches a hand that shows for even one frame, which a
            // single check at the end would miss.
            gesture = MathF.Max(gesture, again.Gesture.Alpha);
        }
        Assert.Equal(2, again.Director.LevelsWon);
        Assert.Equal(0f, gesture);
        Assert.Equal(0, again.Hints.MessagesShown);
    }

    [Fact]
    public void KindsComingUpTogetherAreToldOneAfterTheOtherAndNoneHoldsTime()
    {
        using var folder = new TempFolder();
        // Cardboard and metal side by side, and metal again further on for the message that had to wait.
        const string level = """
            { "name": "Together", "start": { "z": 2 }, "pieces": [{ "kind": "straight", "length": 90 }], "end": { "back": 2 },
              "obstacles": [
                { "kind": "simple", "type": "normal", "at": 16, "x": -1.5, "width": 1.5 },
                { "kind": "simple", "type": "hard", "at": 16, "x": 1.5, "width": 1.5 },
                { "kind": "simple", "type": "hard", "at": 60, "x": 1.5, "width": 1.5 } ] }
            """;
        // The file has to exist before the launch, whose constructor registers the scenes with
        // this folder and loads one.
        File.WriteAllText(folder.File("01-test.json"), LevelFiles.File(LevelFiles.Chapter("Test", level)));
        using var game = new Launch(folder, levelID: 0, levels: folder.Path);
        // The screens lay out for the pointer's screen, so it comes first.
        var (width, height) = (540, 960);
        game.World.InputSource = new ScriptedInputSource(width, height);
        game.World.Run(30, Frame);
        // The button is looked up after 30 frames of layout. The tapping source that replaces the
        // first has the same screen size, so the button's centre is still the right place to tap.
        var play = ScreenButtons.Find(game.World, MenuScreen.PlayLabel, [])!;
        game.World.InputSource = new ScriptedInputSource(width, height).QuickTap(ScreenButtons.Centre(play));

        var shown = new List<(RunTutorial.Kind Kind, int Frame)>();
        for (var i = 0; i < 60 * 20 && game.Director.Current != States.Win; i++)
        {
            game.World.Step(Frame);
            // Checked on each frame, so a hint that slowed or paused time only briefly would fail
            // too.
            Assert.Equal(1f, game.World.Time.TimeScale);
            if (game.Hints.Showing is { } kind && (shown.Count == 0 || shown[^1].Kind != kind))
                shown.Add((kind, game.World.Time.FrameCount));
        }

        Assert.Equal(States.Win, game.Director.Current);
        Assert.Equal([RunTutorial.Kind.Normal, RunTutorial.Kind.Hard], shown.Select(s => s.Kind));
        // Both kinds are due at z 16, so the second must wait out the first message and the gap
        // after it. One frame is allowed off because hints are sampled once per step.
        Assert.True((shown[1].Frame - shown[0].Frame) * Frame >= RunTutorial.MessageSeconds + RunTutorial.MessageGap - Frame);
        // Three obstacles but two kinds: the second metal one must not bring its message up again.
        Assert.Equal(2, game.Hints.MessagesShown);
    }
}
