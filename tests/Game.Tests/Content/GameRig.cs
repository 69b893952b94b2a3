using System.Numerics;
using SnipRun.Engine.Audio;
using SnipRun.Engine.Core;
using SnipRun.Engine.Inputs;
using SnipRun.Game.Content;
using SnipRun.Game.Content.Game;
using SnipRun.Game.Content.Screens;
using SnipRun.Game.Levels;
using SnipRun.Game.Run;
using SnipRun.Game.StateMachine;
using SnipRun.Game.Ui;
using SnipRun.Tests.Shared;
using static SnipRun.Game.StateMachine.StateTransitionManager;

namespace SnipRun.Game.Tests.Content;

/// <summary>
/// The whole game scene in a world of its own, on the built-in levels from a given level or on one level file
/// written for the test, with sounds recorded and a pointer the test drives.
/// </summary>
internal sealed class GameRig : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly World World = new();
    public readonly RunDirector Director;
    public readonly RecordingAudioBackend Sounds = new();
    private readonly World.Scope scope;
    private readonly TempFolder? folder;

    /// <param name="levelID">Level to start on, counting from 0.</param>
    /// <param name="level">One level of a file written for the test, in place of the built-in ones.</param>
    /// <param name="levels">Several levels of one chapter written for the test, played in order.</param>
    /// <param name="register">Registers the scenes beside the game's own in place of the game's other scenes.</param>
    public GameRig(
        int levelID = 0, string? level = null, int width = 540, int height = 960, string[]? levels = null,
        Action<World>? register = null)
    {
        scope = World.Enter();
        World.Logger.Output = null;
        World.Logger.Capture = true;
        World.Audio.Backend = Sounds;
        World.Rendering.ScreenWidth = width;
        World.Rendering.ScreenHeight = height;
        World.Preferences.SetInt(LevelsBank.LevelIDKey, levelID);
        if (level is not null || levels is not null)
        {
            folder = new TempFolder();
            File.WriteAllText(folder.File("01-test.json"), LevelFiles.File(LevelFiles.Chapter("Test", levels ?? [level!])));
        }
        if (register is null)
        {
            GameScenes.RegisterAll(World, folder?.Path);
        }
        else
        {
            GameScene.Register(World, GameStates.Create(), folder?.Path);
            register(World);
        }
        World.Scenes.Load(GameScene.Name);
        Director = World.FindFirstActive<RunDirector>()!;
        Pointer = new ScriptedInputSource(width, height);
        World.InputSource = Pointer;
    }

    /// <summary>The pointer, a script the test extends as it goes.</summary>
    public ScriptedInputSource Pointer { get; private set; }

    /// <summary>Plays <paramref name="script"/> from the next frame on.</summary>
    public ScriptedInputSource Use(ScriptedInputSource script)
    {
        Pointer = script;
        World.InputSource = script;
        return script;
    }

    /// <summary>The screens over the scene.</summary>
    public ScreenFlow Screens => World.FindFirstActive<ScreenFlow>()!;

    public Controller Scissors => Director.controller!;

    public Vector3 Position => Scissors.Transform.Position;

    public States State => Director.Current;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            World.Step(Frame);
    }

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="maxFrames"/> frames; the frames taken.</summary>
    public int StepUntil(Func<bool> done, int maxFrames = 60 * 60)
    {
        var frames = 0;
        while (!done() && frames < maxFrames)
        {
            World.Step(Frame);
            frames++;
        }
        Assert.True(done(), $"not reached in {maxFrames} frames");
        return frames;
    }

    /// <summary>A click too quick to be seen held, at the middle of the lower screen.</summary>
    public void QuickTap()
    {
        Pointer = new ScriptedInputSource(Pointer.ScreenWidth, Pointer.ScreenHeight)
            .QuickTap(new Vector2(Pointer.ScreenWidth * 0.5f, Pointer.ScreenHeight * 0.7f));
        World.InputSource = Pointer;
    }

    /// <summary>A click too quick to be seen held at <paramref name="at"/>.</summary>
    public void QuickTap(Vector2 at)
    {
        Pointer = new ScriptedInputSource(Pointer.ScreenWidth, Pointer.ScreenHeight).QuickTap(at);
        World.InputSource = Pointer;
    }

    /// <summary>
    /// Waits for the button labelled <paramref name="label"/> to be on screen and clicks it, down in one frame
    /// and up in the next (both in one frame when <paramref name="quick"/>); the frames waited.
    /// </summary>
    public int Press(string label, int maxFrames = 60 * 5, bool quick = true)
    {
        var frames = StepUntil(() => Find(label) is not null, maxFrames);
        var at = ScreenButtons.Centre(Find(label)!);
        if (quick)
        {
            QuickTap(at);
            Step();
            return frames;
        }
        Pointer = new ScriptedInputSource(Pointer.ScreenWidth, Pointer.ScreenHeight).Tap(at);
        World.InputSource = Pointer;
        Step(2);
        return frames;
    }

    /// <summary>The button labelled <paramref name="label"/> if a press could reach it now.</summary>
    public ButtonHolding? Find(string label) => ScreenButtons.Find(World, label, scratch);

    private readonly List<ButtonHolding> scratch = [];

    /// <summary>Presses Play, and waits for the run to begin.</summary>
    public void Start()
    {
        Press(MenuScreen.PlayLabel);
        StepUntil(() => State == States.InGame, 10);
    }

    public int ErrorCount => World.Logger.ErrorCount;

    public void Dispose()
    {
        scope.Dispose();
        World.Dispose();
        folder?.Dispose();
    }
}
