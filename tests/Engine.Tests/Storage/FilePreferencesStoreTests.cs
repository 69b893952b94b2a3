/*
 * Exercises FilePreferencesStore against real files in a temporary folder, mostly through a
 * Preferences object on top of it. A typical test writes values or raw bytes, calls Reopen to play
 * the next start of the game, then checks the values read, the files in the folder and the
 * captured log. At most one store is open at a time, because an open store holds the folder lock
 * and a second would come up read-only. Tests enter the world first, so that what the store logs
 * can be asserted on world.Logger.
 */
using System.Text;
using System.Text.Json;
using SnipRun.Engine.Core;
using SnipRun.Engine.Diagnostics;
using SnipRun.Engine.Storage;
using SnipRun.Tests.Shared;

namespace SnipRun.Engine.Tests.Storage;

public sealed class FilePreferencesStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly World world;

    public FilePreferencesStoreTests()
    {
        world = new World();
        // Entries are captured for the assertions instead of being written out.
        world.Logger.Output = null;
        world.Logger.Capture = true;
    }

    /// <summary>
    /// The store currently holding the folder, if any; Restart replaces it and Dispose closes the
    /// last one.
    /// </summary>
    private FilePreferencesStore? open;

    public void Dispose()
    {
        // The store goes first because it holds the lock file inside the folder that is deleted
        // last.
        open?.Dispose();
        world.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// The search patterns below spell out prefs.json.damaged-*, so they only match while the
    /// default file name is prefs.json.
    /// </summary>
    private string PrefsPath => folder.File(FilePreferencesStore.DefaultFileName);

    private LogEntry[] Errors => world.Logger.Entries.Where(e => e.Level == LogLevel.Error).ToArray();

    /// <summary>The store of a fresh start of the game: the previous one has exited and let go of the folder.</summary>
    private FilePreferencesStore Restart(string? path = null)
    {
        // Must come before the new store is built: with the lock still held, the new one could
        // read but not save, and would not move damaged files aside.
        open?.Dispose();
        open = new FilePreferencesStore(path ?? PrefsPath);
        return open;
    }

    /// <summary>
    /// Builds new Preferences from what is on disk, so nothing kept in memory by the previous
    /// object can satisfy an assertion.
    /// </summary>
    private Preferences Reopen() => new(Restart());

    /// <summary>
    /// Cases travel as raw bits, which keeps neighbouring floats and the sign of zero distinct. For
    /// instance 0x3F80_0001 is the first float above 1, about 1.00000012, and is lost if the writer
    /// emits too few digits. The pattern for negative zero exceeds int.MaxValue, hence the
    /// unchecked cast.
    /// </summary>
    public static TheoryData<string, int> FloatBits => new()
    {
        { "epsilon", BitConverter.SingleToInt32Bits(float.Epsilon) },
        { "max", BitConverter.SingleToInt32Bits(float.MaxValue) },
        { "min", BitConverter.SingleToInt32Bits(float.MinValue) },
        { "negative zero", unchecked((int)0x8000_0000) },
        { "smallest normal", 0x0080_0000 },
        { "largest subnormal", 0x007F_FFFF },
        { "one tenth", BitConverter.SingleToInt32Bits(0.1f) },
        { "a third", BitConverter.SingleToInt32Bits(1f / 3f) },
        { "next after one", 0x3F80_0001 },
        { "2^24 + 2", BitConverter.SingleToInt32Bits(16777218f) },
    };

    [Theory]
    [MemberData(nameof(FloatBits))]
    public void Floats_round_trip_bit_for_bit(string caseName, int bits)
    {
        using var scope = world.Enter();
        float value = BitConverter.Int32BitsToSingle(bits);
        var prefs = Reopen();
        prefs.SetFloat("f", value);
        prefs.Save();

        // The fallback 123 is none of the cases, so a value that was dropped cannot pass as a
        // value that was read.
        float read = Reopen().GetFloat("f", 123f);

        // Bits are compared because 0f == -0f is true and would hide a lost sign.
        Assert.True(bits == BitConverter.SingleToInt32Bits(read), $"{caseName}: wrote {value:R}, read {read:R}");
    }

    [Fact]
    public void Ints_and_texts_round_trip_and_the_file_is_readable_json()
    {
        using var scope = world.Enter();
        // Covers what JSON must escape, what it may leave alone, and a value and a key at exactly
        // their maximum lengths.
        var texts = new Dictionary<string, string>
        {
            ["empty"] = "",
            ["unicode"] = "Åsa 日本語 🎮 é",
            ["quotes"] = "say \"hi\" and 'bye' \\ /",
            ["newlines"] = "line1\nline2\r\nline3\ttab",
            ["controls"] = "\0\u0001\u001f\u007f",
            ["markup"] = "</script><!-- & -->",
            ["longest"] = new string('z', Preferences.MaxStringLength),
            [new string('k', Preferences.MaxKeyLength)] = "longest key",
            ["key with \"quotes\" and ünïcode"] = "x",
        };
        var ints = new Dictionary<string, int> { ["min"] = int.MinValue, ["max"] = int.MaxValue, ["zero"] = 0, ["neg"] = -1 };

        var prefs = Reopen();
        foreach (var (k, v) in texts)
            prefs.SetString(k, v);
        foreach (var (k, v) in ints)
            prefs.SetInt(k, v);
        prefs.SetFloat("half", 0.5f);
        prefs.Save();

        var read = Reopen();
        foreach (var (k, v) in texts)
            Assert.Equal(v, read.GetString(k, "missing"));
        // The fallback 42 is not among the stored numbers, so a missing key shows up as a
        // mismatch.
        foreach (var (k, v) in ints)
            Assert.Equal(v, read.GetInt(k, 42));
        // Nine texts, four ints and the one float make 14 entries; a higher count would mean that
        // something extra was loaded.
        Assert.Equal(texts.Count + ints.Count + 1, read.Count);
        Assert.Empty(Errors);

        // An independent parser checks the layout on disk, since a round trip alone would also
        // pass with a private format. The value 0.5 is exact in binary, so float and double agree
        // on it.
        using var json = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        Assert.Equal(1, json.RootElement.GetProperty("version").GetInt32());
        Assert.Equal(int.MinValue, json.RootElement.GetProperty("ints").GetProperty("min").GetInt32());
        Assert.Equal(0.5, json.RootElement.GetProperty("floats").GetProperty("half").GetDouble());
        Assert.Equal("Åsa 日本語 🎮 é", json.RootElement.GetProperty("strings").GetProperty("unicode").GetString());
        Assert.Contains("Åsa 日本語", File.ReadAllText(PrefsPath), StringComparison.Ordinal);
    }

    [Fact]
    public void Saving_replaces_the_file_and_leaves_no_temporary_behind()
    {
        using var scope = world.Enter();
        var prefs = Reopen();
        prefs.SetInt("a", 1);
        prefs.SetInt("b", 2);
        prefs.Save();
        // The second save has one key fewer, so a store that merged into the old file instead of
        // replacing it would bring "a" back.
        prefs.DeleteKey("a");
        prefs.SetInt("b", 3);
        prefs.Save();

        var read = Reopen();
        Assert.False(read.HasKey("a"));
        Assert.Equal(3, read.GetInt("b"));
        // The lock file is expected to stay beside the preferences; any other name here would be a
        // leftover temporary.
        Assert.Equal([FolderLock.FileName, FilePreferencesStore.DefaultFileName], folder.Files());
    }

    [Fact]
    public void A_missing_file_means_defaults_without_errors_and_saving_creates_it()
    {
        using var scope = world.Enter();
        // Neither parent folder exists yet, so the first save succeeds only if they get created
        // along the way.
        string path = Path.Combine(folder.Path, "not", "yet", "prefs.json");
        var prefs = new Preferences(Restart(path));

        Assert.Equal(0, prefs.Count);
        // Checks all levels, not just errors: a first start is normal and should log nothing.
        Assert.Empty(world.Logger.Entries);
        Assert.False(File.Exists(path));

        prefs.SetInt("a", 5);
        prefs.Save();
        Assert.Equal(5, new Preferences(Restart(path)).GetInt("a"));
    }

    /// <summary>
    /// Each row must be rejected as a whole, even where part of it could be read. Some sit just
    /// past a boundary: 2147483648 is int.MaxValue + 1, and 1e39 is above the largest float, about
    /// 3.4e38. In the invalid UTF-8 row, 0xC3 announces a two-byte character but 0x28 is no
    /// continuation byte.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "empty file", [] },
        { "truncated", Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"a\":1") },
        { "binary garbage", [0x00, 0xFF, 0xFE, 0x13, 0x37, 0x80, 0xC0, 0x7B] },
        { "invalid utf-8 inside a text", [.. "{\"version\":1,\"strings\":{\"s\":\""u8, 0xC3, 0x28, .. "\"}}"u8] },
        { "bare NaN", Encoding.UTF8.GetBytes("{\"version\":1,\"floats\":{\"f\":NaN}}") },
        { "NaN as text", Encoding.UTF8.GetBytes("{\"version\":1,\"floats\":{\"f\":\"NaN\"}}") },
        { "float overflowing to infinity", Encoding.UTF8.GetBytes("{\"version\":1,\"floats\":{\"f\":1e39}}") },
        { "int as text", Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"a\":\"1\"}}") },
        { "int out of range", Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"a\":2147483648}}") },
        { "fractional int", Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"a\":1.5}}") },
        { "number as text value", Encoding.UTF8.GetBytes("{\"version\":1,\"strings\":{\"s\":5}}") },
        { "section is an array", Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":[1,2]}") },
        { "top level is an array", Encoding.UTF8.GetBytes("[{\"version\":1}]") },
        { "no version", Encoding.UTF8.GetBytes("{\"ints\":{\"a\":1}}") },
        { "unknown version", Encoding.UTF8.GetBytes("{\"version\":2,\"ints\":{}}") },
        { "empty key", Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"\":1}}") },
        { "key in two sections", Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"a\":1},\"strings\":{\"a\":\"x\"}}") },
        { "lone surrogate escape", Encoding.UTF8.GetBytes("{\"version\":1,\"strings\":{\"s\":\"\\ud800\"}}") },
        { "trailing comma", Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"a\":1,}}") },
        { "comment", Encoding.UTF8.GetBytes("{\"version\":1 /* hi */}") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_logged_once_and_defaults_are_used(string caseName, byte[] content)
    {
        using var scope = world.Enter();
        File.WriteAllBytes(PrefsPath, content);

        var prefs = Reopen();

        Assert.Equal(0, prefs.Count);
        // Exactly one copy exists, and its full path is reused below to check the log message and
        // the bytes.
        string damaged = Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.damaged-*"));
        Assert.Equal(content, File.ReadAllBytes(damaged));
        // The file is moved rather than copied, which leaves the normal path free for the next
        // save.
        Assert.False(File.Exists(PrefsPath), caseName);
        // Taken from all entries, so an additional warning or notice would fail the test too.
        var error = Assert.Single(world.Logger.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(PrefsPath, error.Message, StringComparison.Ordinal);
        Assert.Contains(damaged, error.Message, StringComparison.Ordinal);

        // The game carries on and saves a fresh file; the damaged copy stays.
        prefs.SetInt("a", 1);
        prefs.Save();
        Assert.Equal(1, Reopen().GetInt("a"));
        Assert.Equal(content, File.ReadAllBytes(damaged));
        // Still the one error from the first load: neither the save nor the second load added
        // another.
        Assert.Single(Errors);
    }

    [Fact]
    public void Repeated_damage_keeps_every_damaged_copy()
    {
        using var scope = world.Enter();
        // None of these bytes is valid JSON, and each one identifies the copy it ends up in.
        byte[][] contents = [[1], [2], [3]];
        foreach (byte[] content in contents)
        {
            File.WriteAllBytes(PrefsPath, content);
            // Only the side effect matters: loading moves the bad file away, so the next round
            // writes to a free path.
            Reopen();
        }

        // Directory listings come in no guaranteed order, so the first bytes are sorted before
        // comparing.
        var kept = Directory.GetFiles(folder.Path, "prefs.json.damaged-*").Select(File.ReadAllBytes).Select(b => b[0]).Order();
        Assert.Equal(new byte[] { 1, 2, 3 }, kept);
        Assert.Equal(3, Errors.Length);
    }

    [Fact]
    public void A_valid_file_with_extras_loads_and_a_bom_is_accepted()
    {
        using var scope = world.Enter();
        // The first three bytes are the UTF-8 byte order mark, which some editors add. The
        // "future" section is unknown to the store and must not make the file count as damaged.
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. """
            { "version": 1, "ints": { "a": 2 }, "future": { "x": [1] } }
            """u8]);

        Assert.Equal(2, Reopen().GetInt("a"));
        Assert.Empty(world.Logger.Entries);
    }

    [Fact]
    public void A_stale_temporary_file_from_a_crash_is_ignored_and_cleaned()
    {
        using var scope = world.Enter();
        var prefs = Reopen();
        prefs.SetInt("a", 1);
        prefs.Save();
        // The fixed name earlier versions wrote, and one of ours.
        string[] stale = [PrefsPath + ".tmp", PrefsPath + ".0123456789abcdef0123456789abcdef.tmp"];
        // The content is cut off on purpose: had either file been taken for the preferences, the
        // load would have logged damage and lost the value 1.
        foreach (string temp in stale)
            File.WriteAllText(temp, "{\"version\":1,\"ints\":{\"a\":");

        Assert.Equal(1, Reopen().GetInt("a"));
        Assert.All(stale, temp => Assert.False(File.Exists(temp)));
        Assert.Empty(world.Logger.Entries);
    }

    [Fact]
    public void A_write_that_dies_before_the_rename_leaves_the_old_file_intact()
    {
        using var scope = world.Enter();
        var first = Reopen();
        first.SetInt("score", 10);
        first.SetString("name", "old");
        first.Save();
        byte[] before = File.ReadAllBytes(PrefsPath);

        var store = Restart();
        var prefs = new Preferences(store);
        bool tempWasComplete = false;
        string? tempPath = null;
        // The hook runs once the temporary file is written and before it takes the place of the
        // real one, so throwing here stands for a crash between the two steps.
        store.BeforeReplace = temp =>
        {
            tempPath = temp;
            // Parsing inside the hook shows that the new content was already whole at that moment.
            // The flag starts as false, so the test also fails if the hook is not reached.
            tempWasComplete = FilePreferencesStore.TryParse(File.ReadAllBytes(temp), out _, out _, out _);
            throw new IOException("power cut");
        };
        prefs.SetInt("score", 20);
        prefs.SetString("name", "new");
        // Does not throw: Preferences turns the store's IOException into a logged error.
        prefs.Save();

        Assert.True(tempWasComplete);
        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        Assert.False(File.Exists(tempPath));
        var error = Assert.Single(Errors);
        Assert.Contains(PrefsPath, error.Message, StringComparison.Ordinal);
        // Staying dirty is what lets a later save try again with the values still in memory.
        Assert.True(prefs.IsDirty);
        Assert.Equal(20, prefs.GetInt("score"));

        // The same store and Preferences go on working once the obstacle is gone; no restart is
        // needed.
        store.BeforeReplace = null;
        prefs.Save();
        Assert.False(prefs.IsDirty);
        Assert.Equal("new", Reopen().GetString("name"));
    }

    [Fact]
    public void An_unwritable_location_logs_once_over_many_frames_and_never_throws()
    {
        using var scope = world.Enter();
        // A regular file where the folder should be fails even for root.
        string blocker = folder.File("blocker");
        File.WriteAllText(blocker, "not a folder");
        var prefs = new Preferences(Restart(Path.Combine(blocker, "prefs.json")));

        // Every frame changes the value, so the preferences stay dirty and each flush has a reason
        // to write.
        for (int frame = 0; frame < 500; frame++)
        {
            prefs.SetFloat("volume", frame / 500f);
            prefs.FlushIfDirty();
        }
        prefs.Save();

        // One error covers the whole run, the explicit save included, or the log would fill up
        // frame by frame.
        Assert.Single(Errors);
        // The last frame is 499, so 0.998 is still readable from memory although nothing reached
        // the disk.
        Assert.Equal(499 / 500f, prefs.GetFloat("volume"));
        Assert.Equal("not a folder", File.ReadAllText(blocker));
    }

    [Fact]
    public void Store_save_failure_reports_the_path()
    {
        using var scope = world.Enter();
        string blocker = folder.File("blocker");
        File.WriteAllText(blocker, "");
        var store = Restart(Path.Combine(blocker, "prefs.json"));

        // Called directly, the store throws; catching and logging is left to Preferences. An empty
        // dictionary is enough, because the failure lies in the location and not in the data.
        var ex = Assert.Throws<IOException>(() => store.Save(new Dictionary<string, PreferenceValue>()));
        Assert.Contains(store.FilePath, ex.Message, StringComparison.Ordinal);
    }
}
