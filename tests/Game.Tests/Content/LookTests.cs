/*
 * Checks that each chapter has its own look and that the scene wears it, from the choice of look
 * to the pixels of its textures. A Palette holds the current ChapterLook and the materials;
 * StageLook.Dress ties sky, sun, camera and table to it, and after ApplyChapter the tests step the
 * world before reading the stage. RunDirector.ChapterOf gives the chapter from which the look is
 * chosen. The texture tests need no world: they make each texture and measure its pixels by
 * brightness.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Content.Game;
using SnipRun.Game.Content.Looks;

namespace SnipRun.Game.Tests.Content;

/// <summary>The chapters' looks, the palette that wears them, and the textures made for it.</summary>
public sealed class LookTests
{
    /// <summary>
    /// Follows one stage through three looks. The same sky and sun objects are kept throughout, so
    /// the test shows that they change and are not replaced.
    /// </summary>
    [Fact]
    public void AChapterLookDressesTheTableAndTheStageFollowsItsSkyAndSun()
    {
        using var world = new World();
        using var scope = world.Enter();
        var palette = new Palette(world.Rendering);
        var sun = world.CreateObject("sun").AddComponent<DirectionalLight>();
        var camera = world.CreateObject("camera").AddComponent<Camera>();
        var table = world.CreateObject("table");
        table.AddComponent<MeshRenderer>().Material = palette.Table;
        StageLook.Dress(palette, sun, camera, table);
        // Sky and sun are read only after a step, here and after each change of chapter, which
        // gives the stage its chance to follow the palette.
        world.Step(1f / 60f);
        var sky = camera.GetComponent<Sky>()!;
        // Kept from before the change, because the table's material stays the same object while
        // its texture is swapped.
        var oakTexture = palette.Table.MainTexture;

        Assert.Same(ChapterLook.Oak, palette.Look);
        Assert.Equal(CameraClearFlags.Sky, camera.ClearFlags);
        Assert.Equal(LightShadows.Soft, sun.Shadows);
        Assert.False(table.GetComponent<MeshRenderer>()!.CastShadows);
        Assert.Equal(ChapterLook.Oak.SkyTop, sky.Top);

        palette.ApplyChapter(1);
        world.Step(1f / 60f);
        Assert.Same(ChapterLook.SlateFelt, palette.Look);
        Assert.NotSame(oakTexture, palette.Table.MainTexture);
        Assert.Equal(ChapterLook.SlateFelt.SkyHorizon, sky.Horizon);

        palette.ApplyChapter(2);
        world.Step(1f / 60f);
        Assert.Equal((ChapterLook.DuskPurple.SkyTop, ChapterLook.DuskPurple.SunColor), (sky.Top, sun.Color));
        // The table shows the chapter's colour on average over its texture.
        var shown = palette.Table.Color * LookTextures.DetailMean;
        // The alpha of the product is replaced by 1, so that only the colour is compared, to
        // within a distance of 0.01.
        Assert.Equal(ChapterLook.DuskPurple.Table.ToVector4(), shown.ToVector4() with { W = 1f }, new Vector4Near(0.01f));
    }

    /// <summary>
    /// Level numbers count on through the chapters, ten to each: 0 to 9, 10 to 19 and 20 to 29.
    /// Number 30 is past the last level and starts over with the first chapter.
    /// </summary>
    [Theory]
    // The first level of each chapter, the last of the second, then the first level of the looped pass.
    [InlineData(0, "Oak")]
    [InlineData(10, "Slate felt")]
    [InlineData(19, "Slate felt")]
    [InlineData(20, "Dusk purple")]
    [InlineData(30, "Oak")]
    public void TheGameSceneWearsTheLookOfTheChapterBeingPlayed(int levelID, string look)
    {
        using var game = new GameRig(levelID);
        game.Step();

        var palette = game.Director.palette!;
        Assert.Equal(look, palette.Look.Name);
        var sky = game.World.FindFirstActive<Sky>()!;
        Assert.Equal((palette.Look.SkyTop, palette.Look.SkyHorizon), (sky.Top, sky.Horizon));
        var table = game.Director.table!.GetComponent<MeshRenderer>()!;
        Assert.Same(palette.Table, table.Material);
        // Works out the look again from the running game's own level bank, which ties the scene to
        // ChapterOf and not just to the names in the rows.
        Assert.Equal(ChapterLook.ForChapter(RunDirector.ChapterOf(game.Director.loader!.levelsBank!)), palette.Look);
    }

    /// <summary>
    /// Shows why looks are chosen with ChapterOf and not with CurrentChapterID: once a chapter is
    /// left out of the looped passes, the two differ.
    /// </summary>
    [Fact]
    public void InTheLoopedPassesAChapterKeepsItsOwnLookWhenAnEarlierOneIsSkipped()
    {
        using var world = new World();
        using var scope = world.Enter();
        // The first chapter has no looped level, so the looped passes play only the second one.
        var bank = Levels.BankFixture.Make("a0- a1- | b0 b1");
        bank.Init();
        // The bank has four levels, numbered 0 to 3, so 5 is in the first looped pass. That pass
        // holds only b0 and b1, at 4 and 5, so b1 is played. It belongs to chapter 1, although
        // CurrentChapterID says 0.
        bank.CurrentLevelID = 5;

        Assert.Equal(0, bank.CurrentChapterID);
        Assert.Equal(1, RunDirector.ChapterOf(bank));
        bank.CurrentLevelID = 3;
        Assert.Equal(1, RunDirector.ChapterOf(bank));
        bank.CurrentLevelID = 1;
        Assert.Equal(0, RunDirector.ChapterOf(bank));
    }

    /// <summary>
    /// Three looks repeat, so chapter 7 gets look 7 - 6 = 1. A negative number does not wrap round:
    /// -2 gives the first look, where wrapping would give the second.
    /// </summary>
    [Theory]
    [InlineData(0, "Oak")]
    [InlineData(1, "Slate felt")]
    [InlineData(2, "Dusk purple")]
    [InlineData(3, "Oak")]
    [InlineData(7, "Slate felt")]
    [InlineData(-2, "Oak")]
    public void ChaptersTakeTheLooksInTurnAndRoundAgain(int chapter, string look) =>
        Assert.Equal(look, ChapterLook.ForChapter(chapter).Name);

    /// <summary>
    /// Each name needs its own arm in Make, because a name without one gets the chequer texture.
    /// </summary>
    public static TheoryData<string> Textures => new() { "paper", "wood", "felt", "kraft", "corrugation", "brushed", "stripes", "chequer" };

    private static Texture2D Make(string name) => name switch
    {
        "paper" => LookTextures.Paper(Palette.PaperColor),
        "wood" => LookTextures.Wood(),
        "felt" => LookTextures.Felt(),
        "kraft" => LookTextures.Kraft(),
        "corrugation" => LookTextures.Corrugation(ChapterLook.Hex(0xD9B27C)),
        "brushed" => LookTextures.Brushed(),
        "stripes" => LookTextures.Stripes(ChapterLook.Hex(0xE2453C), Color.White),
        _ => LookTextures.Chequer(Palette.FinishColor, Color.White),
    };

    /// <summary>
    /// Brightness as the eye weighs it, with green counting most. The weights add up to 1, so white
    /// gives 1 and black 0.
    /// </summary>
    private static float Luma(Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    /// <summary>
    /// A seam has no fixed measure, since a striped texture has strong steps of its own. The step
    /// across each edge is therefore held against the largest step inside the same texture.
    /// </summary>
    [Theory]
    [MemberData(nameof(Textures))]
    public void EveryTextureTilesWithoutASeamHasMipmapsAndNoBlack(string name)
    {
        var texture = Make(name);
        int w = texture.Width, h = texture.Height;
        float Step(int x0, int y0, int x1, int y1) => MathF.Abs(Luma(texture.GetPixel(x0, y0)) - Luma(texture.GetPixel(x1, y1)));

        // Across the wrap the pattern steps no more than it does between neighbours inside.
        float inside = 0f, across = 0f;
        for (var y = 0; y < h; y++)
        {
            // Stops one short of the last column, as the pair of last and first is the wrap and is
            // measured separately below.
            for (var x = 0; x + 1 < w; x++)
                inside = MathF.Max(inside, Step(x, y, x + 1, y));
            across = MathF.Max(across, Step(w - 1, y, 0, y));
        }
        // The same for the columns. Both directions feed the same two maxima, so a step down a
        // column can also allow for one across a row.
        for (var x = 0; x < w; x++)
        {
            for (var y = 0; y + 1 < h; y++)
                inside = MathF.Max(inside, Step(x, y, x, y + 1));
            across = MathF.Max(across, Step(x, h - 1, x, 0));
        }

        Assert.True(across <= inside + 1e-3f, $"{name}: a step of {across} at the seam, at most {inside} inside");
        Assert.True(texture.MipMaps);
        Assert.Equal(WrapMode.Repeat, texture.Wrap);
        // The single index i covers all pixels: i % w is the column and i / w the row.
        var darkest = Enumerable.Range(0, w * h).Min(i => Luma(texture.GetPixel(i % w, i / w)));
        Assert.True(darkest > 0.15f, $"{name}: its darkest pixel is {darkest}, too near black");
    }

    [Fact]
    public void TheStripesEdgesAreBlendedIntoThePixelsTheyCross()
    {
        var red = ChapterLook.Hex(0xE2453C);
        var texture = LookTextures.Stripes(red, Color.White);

        var blended = 0;
        for (var i = 0; i < texture.Width * texture.Height; i++)
        {
            var c = texture.GetPixel(i % texture.Width, i / texture.Width);
            // Green tells the two colours apart: it is low in the red and full in white. A value
            // clear of both ends is therefore a mix of the two.
            if (c.G > red.G + 0.05f && c.G < 0.95f)
                blended++;
        }
        // Two edges cross each row of 128 pixels: most rows show a blended pixel on each, some two.
        Assert.InRange(blended, 2 * texture.Height, 8 * texture.Height);
    }

    /// <summary>
    /// Lets Assert.Equal accept vectors that lie no further apart than the tolerance.
    /// </summary>
    private sealed class Vector4Near(float tolerance) : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and nearness gives no way to group
        /// them, so all get the same one.
        /// </summary>
        public int GetHashCode(Vector4 v) => 0;
    }
}
