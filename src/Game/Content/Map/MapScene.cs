using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Content.Game;
using SnipRun.Game.Levels;

namespace SnipRun.Game.Content.Map;

/// <summary>
/// The map: the chapters and their levels along a winding paper road, seen from above through an orthographic
/// rig that the player pans by dragging and zooms with the wheel, a pinch, or Ctrl and a drag. Played levels
/// carry a check, locked ones a padlock, the current one pulses; Play opens it in the game scene.
/// </summary>
public static class MapScene
{
    public const string Name = "map";

    /// <summary>Height of the camera over the ground.</summary>
    public const float CameraHeight = 30f;

    public static Scene Register(World world, GameScene.Content content)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(content);
        return world.Scenes.Register(Name, w => Build(w, content.Bank));
    }

    /// <summary>Builds the map of <paramref name="bank"/> at its stored level counter.</summary>
    public static MapDirector Build(World world, LevelsBank bank)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(bank);
        bank.Init();
        var progress = new MapProgress(bank);
        var layout = new MapLayout(progress.ChapterCounts);
        var levelID = bank.CurrentLevelID;
        var current = progress.IndexOf(levelID);
        var shown = world.Preferences.GetNonNegativeInt(MapDirector.ShownLevelKey);

        var cut = current < 0 ? 0f : levelID >= progress.LevelCount ? layout.RoadEnd : layout.LengthAt(layout.Levels[current]);
        var ground = world.CreateObject("Map Ground");
        ground.AddComponent<MeshFilter>().Mesh = MapBoard.Build(layout, cut);
        var unlit = world.Rendering.FindShader(BuiltinShaders.Unlit) ?? throw new InvalidOperationException("The unlit shader is missing.");
        ground.AddComponent<MeshRenderer>().Material = new Material(unlit) { Name = "Map Ground", Cull = CullMode.Off };

        // The glide starts where the map was last left, so the way to the new level is seen.
        var from = progress.IndexOf(Math.Min(shown, levelID));
        var start = from >= 0 ? layout.Levels[from] : Vector3.Zero;
        var rig = MapRig.Build(world, layout, start);

        var director = world.CreateObject("Map").AddComponent<MapDirector>();
        director.scroll = rig.Scroll;
        director.progress = progress;
        director.layout = layout;
        director.levelID = levelID;
        director.confetti = rig.Confetti;
        director.bannerChapter = rig.BannerChapter;
        director.openSize = MapRig.OpenSize;

        MapBadges.Build(world, rig.Camera, layout, progress, levelID);
        MapHud.Build(world, director, progress, levelID);

        if (world.InputSource is { } source and not MapInput)
            world.InputSource = director.input = new MapInput(source);
        return director;
    }
}
