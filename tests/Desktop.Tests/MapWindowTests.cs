using System.Numerics;
using Raylib_cs;
using SnipRun.Game.Content.Map;
using SnipRun.Tests.Shared;

namespace SnipRun.Desktop.Tests;

/// <summary>Opens the map in the real window and checks that the badges drawn over it sit on the road drawn under them.</summary>
public sealed class MapWindowTests
{
    private static float Luma(Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    [DisplayFact]
    public void AfterTheGlideTheCurrentBadgeIsInTheMiddleTheNextOnTheRoadAheadAndThePlayButtonBelow()
    {
        using var folder = new TempFolder();
        var path = folder.File("map.png");
        var result = SniprunProcess.Run(["--scene", "map", "--screenshot", path, "--frames", "150", "--data-dir", folder.File("data")]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Output}{result.Errors}");
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.Equal((DesktopApp.PortraitWidth, DesktopApp.PortraitHeight), (image.Width, image.Height));
            Color At(Vector2 p) => Raylib.GetImageColor(image, (int)p.X, (int)p.Y);

            // A fresh start: level 1 is current, and the view has glided to it at size 8, 60 pixels a unit.
            var layout = new MapLayout([Game.Content.LevelPack.LoadEmbedded().LevelCount]);
            var centre = new Vector2(DesktopApp.PortraitWidth / 2f, DesktopApp.PortraitHeight / 2f);
            Vector2 Screen(Vector3 ground) => centre + new Vector2(ground.X - layout.Levels[0].X, layout.Levels[0].Z - ground.Z) * 60f;

            var badge = At(centre + new Vector2(30f, 0f));
            Assert.True(badge.R > 220 && badge.G is > 110 and < 170 && badge.B < 90, $"the current badge is orange, was {badge}");

            // The next level's badge, grey and locked, where its place on the road is.
            var locked = At(Screen(layout.Levels[1]) + new Vector2(27f, 0f));
            Assert.True(locked.B > locked.R && Luma(locked) is > 140f and < 210f, $"the next badge is locked grey, was {locked}");

            // Halfway to the next level, beside the guide line: bare paper.
            var road = layout.At(MapLayout.Lead + MapLayout.Spacing / 2f);
            var paper = At(Screen(road + new Vector3(0.3f, 0f, 0f)));
            Assert.True(Luma(paper) > 220f, $"the paper road lies under the badges, was {paper}");

            var play = At(new Vector2(centre.X - 140f, DesktopApp.PortraitHeight - 100f));
            Assert.True(play.R > 220 && play.B < 90, $"the Play button is orange, was {play}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
