/*
 * Plays the map scene from end to end: opening glide, badges, labels, buttons, panning, zooming
 * and allocation per frame. The nested Map class makes a world with saved level ids, loads the
 * scene and gives the tests its director and simulated input. A test changes the input, runs some
 * frames so that the scene can react, then reads the camera rig, the active scene or the UI. Tests
 * that compare rig positions first run 150 frames, 2.5 seconds, to let the opening glide finish.
 */
using System.Numerics;
using SnipRun.Engine.Animation;
using SnipRun.Engine.Core;
using SnipRun.Engine.Inputs;
using SnipRun.Engine.Ui;
using SnipRun.Game.Content;
using SnipRun.Game.Content.Game;
using SnipRun.Game.Content.Map;
using SnipRun.Game.Levels;
using SnipRun.Game.Tests.Cameras;
using SnipRun.Game.Ui;
using SnipRun.Tests.Shared;
using static SnipRun.Game.StateMachine.StateTransitionManager;

namespace SnipRun.Game.Tests.Content.Map;

/// <summary>The map scene with the game's own levels (three chapters of ten), played through the pointer and keys on a 540x960 screen.</summary>
public sealed class MapSceneTests
{
    private const float Frame = 1f / 60f;
    private static readonly Vector2 Middle = new(270f, 480f);

    private sealed class Map : IDisposable
    {
        private readonly IDisposable scope;

        public Map(int levelID, int? shown = null)
        {
            World = TestWorlds.Quiet();
            scope = World.Enter();
            World.InputSource = Input;
            // Both ids must be stored before the scene loads, since the opening depends on them. A
            // null shown leaves its key unset, as on a map that has not been opened yet.
            World.Preferences.SetInt(LevelsBank.LevelIDKey, levelID);
            if (shown is { } s)
                World.Preferences.SetInt(MapDirector.ShownLevelKey, s);
            Content = GameScenes.RegisterAll(World);
            World.Scenes.Load(MapScene.Name);
            Director = World.FindFirstActive<MapDirector>()!;
        }

        public World World { get; }

        public Fingers Input { get; } = new(540, 960);

        public GameScene.Content Content { get; }

        public MapDirector Director { get; }

        /// <summary>
        /// The position of the scroll object, whose X and Z match those of a level when the view is
        /// centred on it.
        /// </summary>
        public Vector3 Rig => Director.scroll!.Transform.Position;

        public string Scene => World.Scenes.Active!.Name;

        public void Run(int frames) => World.Run(frames, Frame);

        public Vector2 ButtonCentre(string name) => ButtonsNamed(name).GetComponent<RectTransform>()!.ScreenRect.Center;

        public void Dispose()
        {
            scope.Dispose();
            World.Dispose();
        }

        /// <summary>
        /// Single makes this throw when no active button has the name or when two share it, rather
        /// than let a test press the wrong one.
        /// </summary>
        private ButtonHolding ButtonsNamed(string name)
        {
            var buttons = new List<ButtonHolding>();
            World.FindAllActive(buttons);
            return buttons.Single(b => b.Name == name);
        }
    }

    /// <summary>
    /// With ten levels to a chapter, chapters end at ids 10 and 20. Going from 15 to 21 passes 20,
    /// so chapter index 1 is celebrated, while going from 1 to 2 passes no end.
    /// </summary>
    [Theory]
    // Level id 11 is the second level of the second chapter; the map was last seen at id 9, before the first
    // chapter's end, so this opening celebrates it.
    [InlineData(11, 9, 0)]
    [InlineData(11, 11, -1)]
    [InlineData(10, null, 0)]
    [InlineData(21, 15, 1)]
    [InlineData(0, null, -1)]
    [InlineData(2, 1, -1)]
    // The counter went back (a reset): nothing to celebrate.
    [InlineData(1, 7, -1)]
    public void OpeningGlidesToTheCurrentLevelCentresItAndCelebratesAChapterEndedSinceLastShown(int levelID, int? shown, int celebrated)
    {
        using var map = new Map(levelID, shown);
        map.Run(150);

        var director = map.Director;
        var level = director.layout!.Levels[levelID];
        Assert.Equal(level.X, map.Rig.X, 0.02f);
        Assert.Equal(level.Z, map.Rig.Z, 0.02f);
        Assert.Equal(8f, director.scroll!.camComponent!.OrthographicSize, 0.01f);
        var markers = map.World.FindFirstActive<MapMarkers>()!;
        // The level badges are the last LevelCount entries of the markers, so the level id is
        // counted from where they start.
        var badge = markers.RectOf(markers.Count - director.LevelCount + levelID);
        Assert.Equal(Middle.X, badge.ScreenRect.Center.X, 1f);
        Assert.Equal(Middle.Y, badge.ScreenRect.Center.Y, 1f);

        Assert.Equal(celebrated, director.CelebratedChapter);
        var clip = director.scroll.animation!;
        Assert.Equal(celebrated >= 0, clip.CurrentClip is not null);
        // The opening stores the current id as the one last shown, so that the next opening does
        // not celebrate the same chapter end again.
        Assert.Equal(levelID, map.World.Preferences.GetInt(MapDirector.ShownLevelKey));
        Assert.Equal(0, map.World.Logger.ErrorCount);
    }

    [Fact]
    public void TheBadgesShowPlayedCurrentAndLockedLevelsAndOnlyTheCurrentOnePulses()
    {
        using var map = new Map(5);
        map.Run(2);
        var markers = map.World.FindFirstActive<MapMarkers>()!;
        var first = markers.Count - map.Director.LevelCount;
        var seen = new List<string>();
        for (var i = 0; i < map.Director.LevelCount; i++)
        {
            var badge = markers.RectOf(first + i).SceneObject;
            var disc = badge.Transform.Find("Disc")!.SceneObject.GetComponent<Image>()!.Color;
            var pulse = badge.Transform.Find(MapBadges.HaloName)?.SceneObject.GetComponent<ClipPlayer>();
            // A disc colour that is neither Played nor Current counts as locked. The star needs a
            // clip that is playing: a badge with no halo, or with a halo at rest, gets none.
            seen.Add((disc == MapLooks.Played ? "P" : disc == MapLooks.Current ? "C" : "L") + (pulse is { IsPlaying: true } ? "*" : ""));
        }
        Assert.Equal([.. Enumerable.Repeat("P", 5), "C*", .. Enumerable.Repeat("L", map.Director.LevelCount - 6)], seen);
        Assert.Equal(30, map.Director.LevelCount);
    }

    [Theory]
    [InlineData(5, "Play level 6", "Level 6 / 30")]
    // In a looped pass the game keeps counting; the badges keep their places on the map.
    [InlineData(32, "Play level 33", "Level 33")]
    public void TheButtonsAndTheCounterNameTheLevelAsTheGameDoes(int levelID, string play, string counter)
    {
        using var map = new Map(levelID);
        map.Run(1);
        var texts = new List<Text>();
        map.World.FindAllActive(texts);

        Assert.Contains(texts, t => t.Value == play && t.Transform.Parent!.SceneObject.Name == MapHud.PlayButton);
        Assert.Single(texts, t => t.Name == MapHud.CounterName && t.Value == counter);
    }

    public enum Press
    {
        Enter,
        Mouse,
    }

    /// <summary>Holds <paramref name="key"/> or the pointer on <paramref name="button"/> for two frames, then lets go.</summary>
    private static void Activate(Map map, Press press, string key, string button)
    {
        // Enter uses just the key and Mouse just the button name. No frame runs after the release,
        // so the caller must run at least one for the scene to see it.
        if (press == Press.Enter)
        {
            map.Input.Buttons.Add(key);
            map.Run(2);
            map.Input.Buttons.Clear();
        }
        else
        {
            map.Input.Pointer = map.ButtonCentre(button);
            map.Input.Held = true;
            map.Run(2);
            map.Input.Held = false;
        }
    }

    [Theory]
    [InlineData(Press.Enter)]
    [InlineData(Press.Mouse)]
    public void PlayOpensTheGameSceneAtTheCurrentLevel(Press press)
    {
        using var map = new Map(11);
        map.Run(90);
        Activate(map, press, ButtonNames.Submit, MapHud.PlayButton);
        map.Run(1);
        Assert.Equal(GameScene.Name, map.Scene);
        map.Run(5);

        var director = map.World.FindFirstActive<RunDirector>()!;
        Assert.Equal(States.Menu, director.Current);
        Assert.Same(map.Content.Bank.GetCurrentSubLevel(), director.loader!.lastLevelData);
        // Ten levels to a chapter put id 11 at chapter index 1, level index 1. The label counts
        // from one and so reads 12.
        Assert.Same(map.Content.Bank.chapters[1]!.subLevels[1], director.loader.lastLevelData);
        Assert.Equal("Level 12", director.hud!.LevelLabel.Value);
        Assert.Same(map.Input, map.World.InputSource);
        Assert.Equal(0, map.World.Logger.ErrorCount);
    }

    [Theory]
    [InlineData(Press.Enter)]
    [InlineData(Press.Mouse)]
    public void BackAndEscapeReturnToTheGamesMenu(Press press)
    {
        using var map = new Map(2);
        map.Run(30);
        Activate(map, press, ButtonNames.Cancel, MapHud.BackButton);
        map.Run(3);

        Assert.Equal(GameScene.Name, map.Scene);
        Assert.Equal(States.Menu, map.World.FindFirstActive<RunDirector>()!.Current);
    }

    [Fact]
    public void ADragThatStartsOnAButtonNeverPansAndPlaysNothing()
    {
        using var map = new Map(5);
        map.Run(150);
        var still = map.Rig;

        // The pointer goes down on the button and comes up elsewhere. One frame with it held in
        // place lets the press land on the button before the drag begins.
        map.Input.Pointer = map.ButtonCentre(MapHud.PlayButton);
        map.Input.Held = true;
        map.Run(1);
        map.Input.DragTo(map.World, Middle + new Vector2(150f, -200f), 20);
        map.Run(30);
        map.Input.Held = false;
        map.Run(60);

        Assert.Equal(MapScene.Name, map.Scene);
        Assert.Equal(still, map.Rig);

        // The same drag from the map itself pans it.
        map.Input.Pointer = Middle + new Vector2(0f, 150f);
        map.Input.Held = true;
        map.Run(1);
        map.Input.DragTo(map.World, Middle + new Vector2(150f, -50f), 20);
        map.Run(10);
        Assert.NotEqual(still, map.Rig);
    }

    [Theory]
    [InlineData(1e6f)]
    [InlineData(-1e6f)]
    public void AHugeWheelSpinIsWithinTheLimitsAfterTheNextFrame(float wheel)
    {
        using var map = new Map(3);
        map.Run(150);
        var scroll = map.Director.scroll!;

        map.Input.Wheel = wheel;
        map.Run(1);
        map.Input.Wheel = 0f;
        map.Run(1);

        // zoomMax is the smaller orthographic size, the nearest view, and so the lower bound. The
        // target must lie inside the soft margins, while the camera itself may still be within
        // them but not past the hard limits.
        Assert.InRange(scroll.zoomTarget, scroll.zoomMax + scroll.zoomLimitsSmoothSize, scroll.zoomMin - scroll.zoomLimitsSmoothSize);
        Assert.InRange(scroll.camComponent!.OrthographicSize, scroll.zoomMax, scroll.zoomMin);
    }

    [Fact]
    public void CtrlAndADragPinchAwayFromTheMiddleToZoomInWithoutPanningAndTheSteeringKeysNeverPan()
    {
        using var map = new Map(3);
        map.Run(150);
        var scroll = map.Director.scroll!;
        var still = map.Rig;

        // Control is already down when the pointer is pressed, so no frame of plain dragging comes
        // before the pinch and the rig can be compared exactly.
        map.Input.Keys.Add(Key.LeftControl);
        map.Input.Pointer = Middle + new Vector2(40f, 40f);
        map.Input.Held = true;
        map.Run(1);
        map.Input.DragTo(map.World, Middle + new Vector2(140f, 140f), 10);
        Assert.True(scroll.isZooming);
        // The fingers moved 2 x 141 px apart: 5.7 units closer, held at the nearest zoom.
        Assert.Equal(scroll.zoomMax, scroll.zoomTarget, 0.001f);
        map.Input.Held = false;
        map.Input.Keys.Clear();
        map.Run(120);
        // Once the fingers lift, the view eases back out of the soft margin, to
        // zoomLimitsSmoothSize short of the nearest zoom.
        Assert.Equal(scroll.zoomMax + scroll.zoomLimitsSmoothSize, scroll.camComponent!.OrthographicSize, 0.01f);
        Assert.Equal(still, map.Rig);

        map.Input.Synthetic = true;
        map.Input.Held = true;
        map.Run(1);
        map.Input.DragTo(map.World, Middle + new Vector2(-200f, 0f), 20);
        map.Run(20);
        Assert.Equal(still, map.Rig);
    }

    [Fact]
    public void AFlingPastTheMapsEdgeComesBackOverTheMap()
    {
        using var map = new Map(0);
        map.Run(150);
        map.Input.Pointer = Middle;
        map.Input.Held = true;
        map.Run(1);
        // Upward on screen, three times over: the view is thrown far below the first level.
        map.Input.DragTo(map.World, Middle + new Vector2(0f, -400f), 8);
        map.Input.Held = false;
        map.Run(10);
        // Shows that the fling did leave the map, so the return checked below cannot be met by a
        // view that stayed put.
        Assert.True(map.Rig.Z < map.Director.layout!.Levels[0].Z - 3f, $"thrown to {map.Rig}");

        map.Run(240);

        // After four seconds the view may rest about one unit below the first level, but not
        // beyond the last one.
        Assert.InRange(map.Rig.Z, map.Director.layout.Levels[0].Z - 1.05f, map.Director.layout.Levels[^1].Z);
    }

    [Fact]
    public void FramesAllocateNothingWhilePanningAndZooming()
    {
        using var map = new Map(5);
        var list = new UiDrawList();
        // A frame here includes building the draw list, into one list reused throughout, so the UI
        // is held to zero allocation along with the simulation.
        void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                map.World.Step(Frame);
                UiDrawList.Build(map.World, 540, 960, list);
            }
        }
        void PanAndZoom()
        {
            map.Input.Pointer = Middle;
            map.Input.Held = true;
            Frames(1);
            for (var i = 1; i <= 20; i++)
            {
                map.Input.Pointer = Middle + new Vector2(i * 8f, i * 12f);
                Frames(1);
            }
            map.Input.Held = false;
            Frames(20);
            map.Input.Wheel = 1f;
            Frames(3);
            map.Input.Wheel = -1f;
            Frames(3);
            map.Input.Wheel = 0f;
            map.Input.Keys.Add(Key.LeftControl);
            map.Input.Held = true;
            for (var i = 1; i <= 10; i++)
            {
                // The pointer moves before the first held frame, so the pinch begins 66 px right
                // of the middle and ends at 120.
                map.Input.Pointer = Middle + new Vector2(60f + i * 6f, 0f);
                Frames(1);
            }
            map.Input.Held = false;
            map.Input.Keys.Remove(Key.LeftControl);
            Frames(10);
        }
        // Through the glide, the pulse and one round of everything, so every list and binding has been made.
        Frames(150);
        PanAndZoom();

        // The measured gesture is the one already run as a warm-up, and it ends with the pointer,
        // wheel and key released, so it can be repeated from a like state.
        var allocated = Allocations.Fewest(PanAndZoom);

        Assert.Equal(0, allocated);
    }
}
