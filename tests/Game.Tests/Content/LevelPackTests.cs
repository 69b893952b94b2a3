/*
 * Checks how level packs are read: what the embedded pack holds, how JSON text becomes chapters,
 * levels and pieces, and how bad input becomes errors with a path and a reason. Most tests build
 * text with the statically imported LevelFiles helpers and hand it to LevelPack.FromTexts as name
 * and text pairs. The folder tests write real files to a temporary folder and call
 * LevelPack.LoadFolder, or LevelContent.LoadPack, which also logs and can fall back to the
 * embedded pack. File here is the helper that builds a level file's text, so the disk class is
 * written out as System.IO.File.
 */
using System.Text;
using SnipRun.Engine.Core;
using SnipRun.Game.Content;
using SnipRun.Game.Run;
using SnipRun.Tests.Shared;
using static SnipRun.Game.Tests.Content.LevelFiles;

namespace SnipRun.Game.Tests.Content;

public sealed class LevelPackTests
{
    /// <summary>
    /// Pins the shipped content as well as the loader, so adding, renaming or reordering an
    /// embedded chapter means changing the expected values here.
    /// </summary>
    [Fact]
    public void TheEmbeddedPackLoadsCleanlyWithLoopedAndUnloopedLevels()
    {
        var pack = LevelPack.LoadEmbedded();

        Assert.Empty(pack.Errors);
        Assert.True(pack.Chapters.Count >= 2);
        // The levels of all chapters are joined into one list, so the looped and the unlooped
        // level may stand in different chapters.
        var levels = pack.Chapters.SelectMany(c => c.Levels).ToList();
        Assert.Contains(levels, l => l.Looped);
        Assert.Contains(levels, l => !l.Looped);
        Assert.All(levels, l => Assert.NotEmpty(l.Pieces));
        // The list is compared with its own ordinal sort, which fails as soon as one file is out
        // of place. Chapter order therefore rests on the file names, and the number prefix, as in
        // 01-snip-school.json, decides it.
        Assert.Equal(pack.Chapters.Select(c => c.File).Order(StringComparer.Ordinal), pack.Chapters.Select(c => c.File));
        Assert.Equal("01-snip-school.json", pack.Chapters[0].File);
        Assert.Equal(["Snip School", "Paper Hills", "Twilight Twists"], pack.Chapters.Select(c => c.Name));
    }

    /// <summary>
    /// Ties the order of the first four levels to what each introduces: Normal alone, then Hard
    /// without Normal, then Stiff without Hard, then nails for both hands with three types
    /// together. Moving a level within the chapter breaks this even if the level itself is
    /// unchanged.
    /// </summary>
    [Fact]
    public void TheFirstChapterTeachesOneKindOfObstacleAtATimeThenMixesThem()
    {
        var school = LevelPack.LoadEmbedded().Chapters[0].Levels;

        Assert.True(school.Count >= 10, $"the first chapter has {school.Count} levels");
        Assert.All(school.Take(3), l => Assert.All(l.Obstacles, o => Assert.Equal(ObstacleKind.Simple, o.Kind)));
        Assert.All(school[0].Obstacles, o => Assert.Equal(ObstacleType.Normal, o.Type));
        Assert.Contains(school[1].Obstacles, o => o.Type == ObstacleType.Hard);
        Assert.DoesNotContain(school[1].Obstacles, o => o.Type == ObstacleType.Normal);
        Assert.Contains(school[2].Obstacles, o => o.Type == ObstacleType.Stiff);
        Assert.DoesNotContain(school[2].Obstacles, o => o.Type == ObstacleType.Hard);
        Assert.Contains(school[3].Obstacles, o => o.Kind == ObstacleKind.Nail && o.Hand == NailObstacle.HandSide.Left);
        Assert.Contains(school[3].Obstacles, o => o.Kind == ObstacleKind.Nail && o.Hand == NailObstacle.HandSide.Right);
        // Types are counted over simple obstacles and nails alike, so the three may be spread over
        // both kinds.
        Assert.Equal(3, school[3].Obstacles.Select(o => o.Type).Distinct().Count());
    }

    /// <summary>
    /// Guards against levels that play themselves: going straight ahead must miss most cuts and,
    /// from the second level on, run into jams.
    /// </summary>
    [Fact]
    public void ScissorsThatAreNeverSteeredMissTheFirstChaptersCutsAndJamOutOfItsLaterLevels()
    {
        var school = LevelPack.LoadEmbedded().Chapters[0].Levels;
        // Unsteered scissors run along x = 0; the blades are a few centimetres across.
        static bool OnTheLine(ObstacleDesc o) => MathF.Abs(o.X) < o.Width * 0.5f + 0.05f;

        // An obstacle counts as on the line when its centre is nearer to x = 0 than half its width
        // plus 0.05, so one that is 1 wide counts up to, but not at, x = 0.55.
        Assert.All(school, l =>
        {
            // Everything that is not Stiff counts as a cut; the Stiff ones are the jams counted
            // further down.
            var cuts = l.Obstacles.Where(o => o.Type != ObstacleType.Stiff).ToList();
            // Multiplying by 3 keeps the test in whole numbers: at most a third of the cuts may be
            // on the line. Of 9 cuts, 3 pass (9 <= 9) and 4 fail (12 > 9). A level without cuts
            // passes with 0 <= 0.
            Assert.True(cuts.Count(OnTheLine) * 3 <= cuts.Count, $"{l.Name}: most cuts stand on the straight line");
        });
        // The first level is skipped because it holds only Normal obstacles, as the test above
        // requires, and so has nothing to jam on.
        Assert.All(school.Skip(1), l =>
            Assert.True(l.Obstacles.Count(o => o.Type == ObstacleType.Stiff && OnTheLine(o)) >= 3, $"{l.Name}: fewer than three jams on the straight line"));
    }

    /// <summary>
    /// Level a gives no optional fields and shows the defaults, while level b sets them and shows
    /// that each value lands in its own place.
    /// </summary>
    [Fact]
    public void AValidFileGivesItsFieldsAndTheDocumentedDefaults()
    {
        // The third argument of Level is raw JSON for further level fields and brings its own
        // trailing comma.
        var text = File(
            Chapter("One", Level("a", Straight), Level("b", """{ "kind": "ramp", "length": 8, "width": 3, "rise": -1.5 }""",
                """ "looped": false, "start": { "z": 2 }, "end": { "back": 1, "depth": 0.5 }, """)),
            Chapter("Two", Level("c", """{ "kind": "shift", "length": 4, "offset": 2 }""")));

        var pack = LevelPack.FromTexts([("f.json", text)]);

        Assert.Empty(pack.Errors);
        Assert.Equal(["One", "Two"], pack.Chapters.Select(c => c.Name));
        var a = pack.Chapters[0].Levels[0];
        // The level's own Pieces list is put into the expected value, so this line checks only the
        // other fields: looped is true, start is null, and the end has back 0 and depth 1. The
        // pieces are compared on the next line.
        Assert.Equal(new LevelDesc("a", true, null, a.Pieces, new LevelEndDesc(0f, 1f)), a);
        Assert.Equal(new PieceDesc(PieceKind.Straight, 10f, 6f), Assert.Single(a.Pieces));
        var b = pack.Chapters[0].Levels[1];
        Assert.False(b.Looped);
        // The file gives only z, so x and y are filled with 0.
        Assert.Equal(new System.Numerics.Vector3(0f, 0f, 2f), b.Start);
        Assert.Equal(new LevelEndDesc(1f, 0.5f), b.End);
        Assert.Equal(new PieceDesc(PieceKind.Ramp, 8f, 3f, Rise: -1.5f), Assert.Single(b.Pieces));
        // No width is written for this piece, so the 6 is the default width.
        Assert.Equal(new PieceDesc(PieceKind.Shift, 4f, 6f, Offset: 2f), Assert.Single(pack.Chapters[1].Levels[0].Pieces));
    }

    /// <summary>
    /// Each row holds the file's text, the path of the expected error and a fragment of its reason.
    /// Paths start at $ for the whole text, count from 0, and quote a field name that holds a
    /// space, as in ['a b']. Limits are tried just past the edge: 65 characters where 64 are
    /// allowed, 501 pieces where 500 are. Misspelt fields are errors rather than ignored, so
    /// 'lenght' is reported under its own name. The last row is balanced, yet its 40 nested arrays
    /// are expected to count as malformed.
    /// </summary>
    public static TheoryData<string, string, string> DamagedFiles => new()
    {
        { "{ \"chapters\": [", "$", "malformed JSON at line 1" },
        { "", "$", "malformed JSON" },
        { "[]", "$", "must be an object (got an array)" },
        { "{}", "$.chapters", "is required" },
        { """{ "chapters": [] }""", "$.chapters", "at least one chapter" },
        { """{ "chapters": {} }""", "$.chapters", "must be an array (got an object)" },
        { """{ "format": 2, "chapters": [] }""", "$.format", "must be 1" },
        { """{ "chapters": [], "chapters": [] }""", "$.chapters", "appears more than once" },
        { """{ "chapters": [ { "levels": [] } ] }""", "$.chapters[0].name", "is required" },
        { File(Chapter("C", Level(), Level())), "$.chapters[0].levels[1].name", "already the name of the level at $.chapters[0].levels[0]" },
        { File(Chapter("C", Level(name: ""))), "$.chapters[0].levels[0].name", "must not be empty" },
        { File(Chapter("C", Level(name: new string('n', 65)))), "$.chapters[0].levels[0].name", "at most 64 characters" },
        { WithLevelField("\"looped\": \"yes\""), "$.chapters[0].levels[0].looped", "must be true or false (got a string)" },
        { WithLevelField("\"obstacles\": {}"), "$.chapters[0].levels[0].obstacles", "must be an array (got an object)" },
        { WithLevelField("\"start\": { \"x\": \"1\" }"), "$.chapters[0].levels[0].start.x", "must be a number (got a string)" },
        { WithLevelField("\"start\": { \"w\": 1 }"), "$.chapters[0].levels[0].start.w", "unknown field 'w' for a point" },
        { WithLevelField("\"start\": { \"z\": 20000 }"), "$.chapters[0].levels[0].start.z", "must be at most 10000 (got 20000)" },
        { WithLevelField("\"end\": { \"depth\": -1 }"), "$.chapters[0].levels[0].end.depth", "must be at least 0.001 (got -1)" },
        { WithLevelField("\"end\": 3"), "$.chapters[0].levels[0].end", "must be an object (got a number)" },
        { WithPieces(""), "$.chapters[0].levels[0].pieces", "at least one piece" },
        { WithPieces(string.Join(",", Enumerable.Repeat(Straight, 501))), "$.chapters[0].levels[0].pieces", "holds 501 pieces; at most 500" },
        { WithPieces("1"), "$.chapters[0].levels[0].pieces[0]", "must be an object (got a number)" },
        { WithPieces("""{ "length": 3 }"""), "$.chapters[0].levels[0].pieces[0].kind", "is required" },
        { WithPieces("""{ "kind": 7, "length": 3 }"""), "$.chapters[0].levels[0].pieces[0].kind", "must be a string" },
        { WithPieces("""{ "kind": "curve", "length": 3 }"""), "$.chapters[0].levels[0].pieces[0].kind", "unknown piece kind 'curve' (expected one of: straight, ramp, shift)" },
        { WithPieces("""{ "kind": "straight" }"""), "$.chapters[0].levels[0].pieces[0].length", "is required" },
        { WithPieces("""{ "kind": "straight", "length": -3 }"""), "$.chapters[0].levels[0].pieces[0].length", "must be at least 0.001 (got -3)" },
        { WithPieces("""{ "kind": "straight", "length": 0 }"""), "$.chapters[0].levels[0].pieces[0].length", "must be at least 0.001 (got 0)" },
        { WithPieces("""{ "kind": "straight", "length": "NaN" }"""), "$.chapters[0].levels[0].pieces[0].length", "must be a number (got a string)" },
        { WithPieces("""{ "kind": "straight", "length": null }"""), "$.chapters[0].levels[0].pieces[0].length", "must be a number (got null)" },
        { WithPieces("""{ "kind": "straight", "length": 1e400 }"""), "$.chapters[0].levels[0].pieces[0].length", "finite number" },
        { WithPieces("""{ "kind": "straight", "length": 5000 }"""), "$.chapters[0].levels[0].pieces[0].length", "at most 1000" },
        { WithPieces("""{ "kind": "straight", "length": 5, "width": 0 }"""), "$.chapters[0].levels[0].pieces[0].width", "must be at least 0.001" },
        { WithPieces("""{ "kind": "straight", "lenght": 5 }"""), "$.chapters[0].levels[0].pieces[0].lenght", "unknown field 'lenght' for a straight piece (expected one of: kind, length, width)" },
        { WithPieces("""{ "kind": "straight", "length": 5, "rise": 1 }"""), "$.chapters[0].levels[0].pieces[0].rise", "unknown field 'rise' for a straight piece" },
        { WithPieces("""{ "kind": "ramp", "length": 5 }"""), "$.chapters[0].levels[0].pieces[0].rise", "is required" },
        { WithPieces("""{ "kind": "straight", "length": 5, "curved": true }"""), "$.chapters[0].levels[0].pieces[0].curved", "unknown field 'curved' for a straight piece" },
        { WithPieces("""{ "kind": "shift", "length": 5, "offset": 1, "curved": 1 }"""), "$.chapters[0].levels[0].pieces[0].curved", "must be true or false" },
        { WithPieces("""{ "kind": "shift", "length": 5, "offset": -101 }"""), "$.chapters[0].levels[0].pieces[0].offset", "at least -100" },
        { WithPieces("""{ "kind": "straight", "length": 5, "a b": 1 }"""), "$.chapters[0].levels[0].pieces[0]['a b']", "unknown field 'a b'" },
        {
            File(Chapter("A"), Chapter("B", Level(pieces: Straight + ", " + Straight + ", " + """{ "kind": "straight", "length": -2 }"""))),
            "$.chapters[1].levels[0].pieces[2].length", "must be at least 0.001"
        },
        { new string('[', 40) + new string(']', 40), "$", "malformed JSON" },
    };

    /// <summary>
    /// Path of the first level, shared by the rows below. Many of them build on the Straight piece,
    /// 10 m long and 6 m wide. The finish begins at length minus back minus depth: 10 - 0 - 1 = 9
    /// by default, 10 - 7 - 1 = 2 with back 7, and -0.5 with back 9.5, which is before the origin.
    /// Shifts add up, so 1.5 and 1 end 2.5 m aside and the second one is blamed. In the last row
    /// the level is 21 m long; 3 m before its end the ramp has risen 8 of 10 m, so y = 4.
    /// </summary>
    private const string L0 = "$.chapters[0].levels[0]";

    /// <summary>Levels whose every value is in range but that could never be finished, or that lose a value as floats.</summary>
    public static TheoryData<string, string, string> UnfinishableLevels => new()
    {
        { WithPieces("""{ "kind": "straight", "length": 1e-46 }"""), L0 + ".pieces[0].length", "must be at least 0.001 (got 1E-46, which is 0 as a float)" },
        { WithPieces("""{ "kind": "straight", "length": 5, "width": 1e39 }"""), L0 + ".pieces[0].width", "must be at most 100 (got 1E+39)" },
        { WithPieces("""{ "kind": "straight", "length": 5, "width": -1e39 }"""), L0 + ".pieces[0].width", "must be at least 0.001 (got -1E+39)" },
        { WithLevelField("\"start\": { \"z\": 10000 }"), L0 + ".start.z", "must be on the run before the finish, from 0 up to 9 m where the finish begins (got 10000)" },
        { WithLevelField("\"start\": { \"z\": -1 }"), L0 + ".start.z", "must be on the run before the finish" },
        { WithLevelField("\"start\": { \"z\": 2.5 }, \"end\": { \"back\": 7 }"), L0 + ".start.z", "from 0 up to 2 m where the finish begins (got 2.5)" },
        { WithLevelField("\"start\": { \"z\": 2 }, \"end\": { \"back\": 9.5 }"), L0 + ".end.back", "puts the finish at or before the level's origin: the level is 10 m long" },
        { WithLevelField("\"start\": { \"x\": 3.5 }"), L0 + ".start.x", "puts the scissors off the sheet: there it is 6 m wide around x = 0, so x must be within -3 to 3 (got 3.5)" },
        { WithLevelField("\"start\": { \"y\": 2 }"), L0 + ".start.y", "so y must be within -1 to 1 (got 2)" },
        {
            File(Chapter("C", Level(pieces: Straight + """, { "kind": "shift", "length": 5, "offset": 1.5 }, { "kind": "shift", "length": 5, "offset": 1 }"""))),
            L0 + ".pieces[2].offset", "takes the middle of the sheet out of the scissors' reach: it ends 2.5 m to the side"
        },
        { WithPieces("""{ "kind": "ramp", "length": 2, "rise": -3 }"""), L0 + ".pieces[0].rise", "is steeper than the scissors can follow: a ramp rises or drops at most 2 m over its 2 m (got -3)" },
        // A straight slope may take 3 m over 3 m; a curve is steepest in its middle, so it may not.
        { WithPieces("""{ "kind": "ramp", "length": 3, "rise": 3, "curved": true }"""), L0 + ".pieces[0].rise", "a curved ramp is steepest in its middle, so it rises or drops at most 2 m over its 3 m (got 3)" },
        {
            File(Chapter("C", Level(pieces: Straight + """, { "kind": "ramp", "length": 10, "rise": 5 }, { "kind": "straight", "length": 1 }""", extra: """ "end": { "back": 3 }, """))),
            L0 + ".end.back", "puts the finish off the sheet: 3 m before the end the sheet is at y = 4, but the finish stands at y = 5"
        },
    };

    /// <summary>
    /// Runs both tables through one check, so a new kind of bad input needs only a new row.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    [MemberData(nameof(UnfinishableLevels))]
    public void ADamagedFileIsRefusedWithItsPathAndReason(string text, string path, string reason)
    {
        var pack = LevelPack.FromTexts([("bad.json", text)]);

        // One error refuses the whole file, not just the chapter it is in: the row with a valid
        // chapter A and a bad piece in chapter B must leave no chapter either.
        Assert.Empty(pack.Chapters);
        // One matching error is enough. A damaged text may give several, as the straight piece
        // with 'lenght' also lacks its length. Path and file must match exactly, the reason only
        // in part.
        Assert.Contains(pack.Errors, e => e.File == "bad.json" && e.Path == path && e.Reason.Contains(reason, StringComparison.Ordinal));
    }

    /// <summary>
    /// Keeps the documentation honest: the guide's first json block is loaded as a level file, so a
    /// change of format that breaks it shows up here.
    /// </summary>
    [Fact]
    public void TheExampleInTheLevelFormatGuideLoads()
    {
        // Tests run from the build output folder, so the search climbs from there until a parent
        // holds docs/levels.md. At the root of the drive Parent is null, which ends the loop and
        // fails the NotNull check.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !System.IO.File.Exists(Path.Combine(dir.FullName, "docs", "levels.md")))
            dir = dir.Parent;
        Assert.NotNull(dir);
        var guide = System.IO.File.ReadAllText(Path.Combine(dir.FullName, "docs", "levels.md"));
        var start = guide.IndexOf("```json", StringComparison.Ordinal) + "```json".Length;
        // The example is the text between the end of the opening fence and the next fence after
        // it.
        var example = guide[start..guide.IndexOf("```", start, StringComparison.Ordinal)];

        var pack = LevelPack.FromTexts([("example.json", example)]);

        Assert.Empty(pack.Errors);
        // Single throws unless there is exactly one chapter with exactly one level, so the
        // example's shape is checked along with its four obstacles.
        Assert.Equal(4, pack.Chapters.Single().Levels.Single().Obstacles.Count);
    }

    /// <summary>
    /// Thirty pieces with a length of -1 give more problems than a file may report. The list then
    /// holds the allowed number plus one closing entry that counts the rest.
    /// </summary>
    [Fact]
    public void ProblemsPerFileAreCappedAndTheRestCounted()
    {
        var bad = """{ "kind": "straight", "length": -1 }""";
        var pack = LevelPack.FromTexts([("bad.json", WithPieces(string.Join(",", Enumerable.Repeat(bad, 30))))]);

        Assert.Equal(LevelFormat.MaxErrorsPerFile + 1, pack.Errors.Count);
        // The 10 depends on the cap: 30 problems less the 20 shown. Changing MaxErrorsPerFile
        // means changing this text or the number of bad pieces.
        Assert.Equal("10 more problems not shown", pack.Errors[^1].Reason);
    }

    /// <summary>
    /// Standard JSON has neither comments nor trailing commas, so the reader must be told to allow
    /// both. The text has a comma after the last item at every depth.
    /// </summary>
    [Fact]
    public void CommentsAndTrailingCommasAreAccepted()
    {
        var text = """
            // a designer's note
            { "chapters": [ { "name": "C", "levels": [ { "name": "L", "pieces": [ { "kind": "straight", "length": 3, }, ], }, ], }, ], }
            """;

        var pack = LevelPack.FromTexts([("notes.json", text)]);

        Assert.Empty(pack.Errors);
        Assert.Equal(1, pack.LevelCount);
    }

    /// <summary>
    /// The files are written out of name order, so a loader that kept the order of creation would
    /// fail. Unlike within a single file, an error in one file leaves the others playable.
    /// </summary>
    [Fact]
    public void AFolderLoadsItsValidFilesInNameOrderAndReportsTheOthers()
    {
        using var folder = new TempFolder();
        System.IO.File.WriteAllText(folder.File("03-late.json"), File(Chapter("Late")));
        System.IO.File.WriteAllText(folder.File("02-broken.json"), WithPieces("""{ "kind": "loop", "length": 1 }"""));
        // The text starts with a byte order mark, as some editors save it, and must load all the
        // same.
        System.IO.File.WriteAllText(folder.File("01-early.json"), "\uFEFF" + File(Chapter("Early")));
        // Neither a chapter nor an error may come from this one, since only .json files are read.
        System.IO.File.WriteAllText(folder.File("readme.txt"), "not a level");
        // The bytes 0xFF and 0xFE never occur in valid UTF-8, so this file must be reported and
        // not read with replacement characters.
        System.IO.File.WriteAllBytes(folder.File("04-binary.json"), [0x7B, 0x22, 0xFF, 0xFE, 0x22, 0x3A, 0x31, 0x7D]);

        var pack = LevelPack.LoadFolder(folder.Path);

        Assert.Equal(["Early", "Late"], pack.Chapters.Select(c => c.Name));
        // Errors follow the order of the file names too, with a single entry for each of the two
        // bad files.
        Assert.Equal(["02-broken.json", "04-binary.json"], pack.Errors.Select(e => e.File));
        Assert.Equal("$.chapters[0].levels[0].pieces[0].kind", pack.Errors[0].Path);
    }

    /// <summary>
    /// One byte over the limit is enough to be refused.
    /// </summary>
    [Fact]
    public void AnOversizedFileIsRefusedWithoutReadingItWhole()
    {
        using var folder = new TempFolder();
        // SetLength gives the file its size without writing any content. The braceless using
        // closes the stream before the folder is loaded, so the file is no longer held open.
        using (var stream = System.IO.File.Create(folder.File("huge.json")))
            stream.SetLength(LevelFormat.MaxFileBytes + 1);

        var pack = LevelPack.LoadFolder(folder.Path);

        var error = Assert.Single(pack.Errors);
        Assert.Equal("huge.json", error.File);
        Assert.Contains("larger than", error.Reason);
    }

    /// <summary>
    /// Opening a named pipe for reading normally waits until something opens it for writing. A
    /// loader that opened b.json like any other file would hang, so it has to look at the kind of
    /// file first.
    /// </summary>
    [Fact]
    public void ANamedPipeNamedLikeALevelFileIsRefusedWithoutWaitingOnIt()
    {
        using var folder = new TempFolder();
        System.IO.File.WriteAllText(folder.File("a.json"), File(Chapter("Real")));
        SpecialFiles.MakeFifo(folder.File("b.json"));

        var pack = SpecialFiles.WithoutHanging(() => LevelPack.LoadFolder(folder.Path), "loading the level folder");

        // The pipe is reported like any bad file and does not stop a.json from loading.
        Assert.Equal(["Real"], pack.Chapters.Select(c => c.Name));
        var error = Assert.Single(pack.Errors);
        Assert.Equal("b.json", error.File);
        Assert.Contains("not a regular file", error.Reason);
    }

    /// <summary>
    /// The new Guid in the name makes sure that no such folder exists. LoadFolder must return the
    /// failure as an error in the pack and not throw.
    /// </summary>
    [Fact]
    public void AMissingFolderIsOneError()
    {
        var missing = Path.Combine(Path.GetTempPath(), "sniprun-no-such-folder-" + Guid.NewGuid().ToString("N"));

        var pack = LevelPack.LoadFolder(missing);

        Assert.Empty(pack.Chapters);
        Assert.Contains("could not be read", Assert.Single(pack.Errors).Reason);
    }

    /// <summary>
    /// The three cases get three different messages, so that a player can tell a wrong path from an
    /// empty folder.
    /// </summary>
    [Theory]
    [InlineData("missing", "could not be read (no such folder)")]
    [InlineData("file", "could not be read (it is a file, not a folder)")]
    [InlineData("empty", "holds no .json files")]
    public void AFolderThatGivesNoFilesIsLoggedPlainly(string kind, string reason)
    {
        using var world = TestWorlds.Quiet();
        // LoadPack is given no logger; its messages arrive in the world that is entered at the
        // time.
        using var scope = world.Enter();
        using var folder = new TempFolder();
        var dir = folder.File("levels");
        // For "missing" nothing is created, so the path inside the temporary folder leads nowhere.
        if (kind == "file")
            System.IO.File.WriteAllText(dir, "");
        else if (kind == "empty")
            Directory.CreateDirectory(dir);

        LevelContent.LoadPack(dir);

        // Only the first entry is compared, so other messages may follow it.
        Assert.Equal($"Level folder {dir}: {reason}", world.Logger.Entries[0].Message);
    }

    /// <summary>
    /// A lone brace leaves the folder without any valid level, which is when the built-in pack
    /// takes over.
    /// </summary>
    [Fact]
    public void LoadPackLogsEachProblemAndFallsBackWhenTheFolderHasNoValidLevel()
    {
        using var world = new World();
        using var scope = world.Enter();
        world.Logger.Output = null;
        // The test reads Entries below, so capturing is switched on; the next test needs only
        // ErrorCount and leaves it alone.
        world.Logger.Capture = true;
        using var folder = new TempFolder();
        System.IO.File.WriteAllText(folder.File("bad.json"), "{");

        var pack = LevelContent.LoadPack(folder.Path);

        Assert.Equal(LevelPack.LoadEmbedded().LevelCount, pack.LevelCount);
        // One error for the broken file, then one that says the built-in levels are used.
        Assert.Equal(2, world.Logger.ErrorCount);
        Assert.StartsWith("Level file bad.json: $: malformed JSON", world.Logger.Entries[0].Message);
        Assert.Contains("playing the built-in levels", world.Logger.Entries[1].Message);
    }

    /// <summary>
    /// One valid level is enough to keep the folder's pack: the built-in chapters are neither added
    /// nor used in its place.
    /// </summary>
    [Fact]
    public void LoadPackPlaysAFolderWithValidLevelsInsteadOfTheBuiltInOnes()
    {
        using var world = new World();
        using var scope = world.Enter();
        world.Logger.Output = null;
        using var folder = new TempFolder();
        System.IO.File.WriteAllText(folder.File("mine.json"), File(Chapter("Mine")));
        System.IO.File.WriteAllText(folder.File("typo.json"), WithLevelField("\"lopped\": true"));

        var pack = LevelContent.LoadPack(folder.Path);

        Assert.Equal("Mine", Assert.Single(pack.Chapters).Name);
        // Only the misspelt field is logged. A second error would mean that the fallback message
        // was sent as well.
        Assert.Equal(1, world.Logger.ErrorCount);
    }
}
