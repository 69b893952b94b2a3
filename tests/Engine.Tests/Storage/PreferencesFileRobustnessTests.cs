/*
 * Covers preferences files that are oversized, not regular files, extended by hand, or used by two
 * running copies. Every store made through Store stays open until Dispose, so within one test the
 * first store holds the folder and a later one acts as a second copy of the game. The constructor
 * enters the world for the whole test, which lets tests read world.Logger without entering it
 * themselves.
 */
using System.Text;
using System.Text.Json;
using SnipRun.Engine.Core;
using SnipRun.Engine.Diagnostics;
using SnipRun.Engine.Storage;
using SnipRun.Tests.Shared;

namespace SnipRun.Engine.Tests.Storage;

/// <summary>Preferences files that are huge, special, hand-edited or shared by two copies of the game.</summary>
public sealed class PreferencesFileRobustnessTests : IDisposable
{
    /// <summary>
    /// The largest size that still loads; also used as the ceiling for memory allocated while
    /// loading.
    /// </summary>
    private const int Limit = 1024 * 1024;

    private readonly TempFolder folder = new();
    private readonly World world = TestWorlds.Quiet();
    private readonly World.Scope scope;
    private readonly List<FilePreferencesStore> stores = [];

    public PreferencesFileRobustnessTests() => scope = world.Enter();

    public void Dispose()
    {
        // Stores let go of the folder before it is deleted, and the scope is left before its world
        // is disposed.
        foreach (var store in stores)
            store.Dispose();
        scope.Dispose();
        world.Dispose();
        folder.Dispose();
    }

    private string PrefsPath => folder.File(FilePreferencesStore.DefaultFileName);

    /// <summary>
    /// Unlike a restart, this does not close earlier stores, so calling it twice sets up two copies
    /// on one folder.
    /// </summary>
    private FilePreferencesStore Store()
    {
        var store = new FilePreferencesStore(PrefsPath);
        stores.Add(store);
        return store;
    }

    private LogEntry[] Errors => world.Logger.Entries.Where(e => e.Level == LogLevel.Error).ToArray();

    /// <summary>
    /// Gives a valid 28-byte document followed by spaces, which JSON allows after the value, so
    /// only the size can decide whether it loads. Filling has to come before copying, or the spaces
    /// would overwrite the document.
    /// </summary>
    private static byte[] PaddedTo(int size)
    {
        var json = "{\"version\":1,\"ints\":{\"a\":7}}"u8;
        var bytes = new byte[size];
        bytes.AsSpan().Fill((byte)' ');
        json.CopyTo(bytes);
        return bytes;
    }

    /// <summary>
    /// 1,048,576 bytes load and 1,048,577 do not, so the limit itself is included.
    /// </summary>
    [Theory]
    [InlineData(Limit, true)]
    [InlineData(Limit + 1, false)]
    public void A_file_over_one_megabyte_is_refused_as_damaged(int size, bool loads)
    {
        File.WriteAllBytes(PrefsPath, PaddedTo(size));

        var prefs = new Preferences(Store());

        Assert.Equal(loads ? 7 : 0, prefs.GetInt("a"));
        Assert.Equal(loads, File.Exists(PrefsPath));
        if (!loads)
            Assert.Contains("larger than", Assert.Single(Errors).Message);
    }

    /// <summary>
    /// SetLength gives the file its size without writing the content. The other two would never
    /// finish if read naively: /dev/zero has no end, and opening a pipe for reading waits for a
    /// writer.
    /// </summary>
    public static TheoryData<string, Action<string>> NotSmallRegularFiles => new()
    {
        { "500 MB", path => { using var s = File.Create(path); s.SetLength(500L * 1024 * 1024); } },
        { "a link to an endless device", path => File.CreateSymbolicLink(path, "/dev/zero") },
        { "a named pipe", SpecialFiles.MakeFifo },
    };

    [Theory]
    [MemberData(nameof(NotSmallRegularFiles))]
    public void What_is_not_a_small_regular_file_is_kept_aside_unread(string caseName, Action<string> make)
    {
        make(PrefsPath);

        var (prefs, allocated) = SpecialFiles.WithoutHanging(() =>
        {
            using var inner = world.Enter();
            // The counter covers the calling thread only, so both readings are taken in the same
            // lambda, directly around the load.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var loaded = new Preferences(Store());
            return (loaded, GC.GetAllocatedBytesForCurrentThread() - before);
        }, "loading preferences from " + caseName);

        Assert.Equal(0, prefs.Count);
        // Staying under 1 MiB shows that the content was not pulled into memory before being
        // refused.
        Assert.True(allocated < Limit, $"{caseName}: loading allocated {allocated} bytes");
        Assert.False(File.Exists(PrefsPath) || Directory.Exists(PrefsPath), caseName);
        Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.damaged-*"));
        Assert.Contains(PrefsPath, Assert.Single(Errors).Message);

        prefs.SetInt("a", 1);
        prefs.Save();
        Assert.Equal(1, JsonDocument.Parse(File.ReadAllBytes(PrefsPath)).RootElement.GetProperty("ints").GetProperty("a").GetInt32());
    }

    [Fact]
    public void Sections_and_members_the_game_does_not_know_survive_a_save_untouched()
    {
        // Written so that parsing and writing it again would show: an escaped letter, the trailing
        // zero in 2.50 and uneven spacing. In a raw string literal the backslash stays as typed.
        const string cloud = """{ "token": "x\u00e9y", "n": [1, 2.50, { "deep": null }], "flag": true }""";
        File.WriteAllText(PrefsPath, $$"""
            { "version": 1, "ints": { "a": 2 }, "cloud": {{cloud}}, "note": "hand-written", "floats": { "f": 0.5 } }
            """);

        var prefs = new Preferences(Store());
        prefs.SetInt("a", 3);
        prefs.DeleteKey("f");
        prefs.Save();

        using var saved = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        var root = saved.RootElement;
        Assert.Equal(3, root.GetProperty("ints").GetProperty("a").GetInt32());
        Assert.Equal(cloud, root.GetProperty("cloud").GetRawText());
        Assert.Equal("\"hand-written\"", root.GetProperty("note").GetRawText());
        // Deleting the only float empties the section but keeps it in the file.
        Assert.Empty(root.GetProperty("floats").EnumerateObject());
        Assert.Empty(world.Logger.Entries);
    }

    [Fact]
    public void Saving_never_touches_a_temporary_file_another_copy_is_writing()
    {
        var prefs = new Preferences(Store());
        var theirs = PrefsPath + ".tmp";
        // Created only after the store is open, because opening one that holds the folder clears
        // away stale temporaries with this very name.
        File.WriteAllText(theirs, "half of another copy's save");

        prefs.SetInt("a", 1);
        prefs.Save();

        Assert.Equal("half of another copy's save", File.ReadAllText(theirs));
        Assert.Empty(world.Logger.Entries);
        Assert.Equal(1, new Preferences(Store()).GetInt("a"));
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_plays_from_the_saved_values_and_never_writes()
    {
        var first = new Preferences(Store());
        first.SetInt("level", 4);
        first.Save();
        byte[] saved = File.ReadAllBytes(PrefsPath);

        // The first store is still open, so this one comes up read-only.
        var second = new Preferences(Store());
        Assert.Equal(4, second.GetInt("level"));
        second.SetInt("level", 9);
        second.SetString("junk", "x");
        second.Save();
        // Changes in the second copy apply in its memory for the session, while the file keeps
        // level 4.
        Assert.Equal(9, second.GetInt("level"));

        Assert.Equal(saved, File.ReadAllBytes(PrefsPath));
        Assert.Empty(Errors);
        // The single entry is a notice and not an error; nothing is logged for the skipped save.
        var said = Assert.Single(world.Logger.Entries);
        Assert.Contains("another copy", said.Message, StringComparison.OrdinalIgnoreCase);
        Assert.Contains(folder.Path, said.Message);

        // The first copy exits; the next start holds the folder again.
        first.SetInt("level", 5);
        // Close both writes the pending level 5 and releases the folder, as the next store's value
        // and write access show.
        first.Close();
        var next = Store();
        Assert.Equal(5, new Preferences(next).GetInt("level"));
        Assert.False(next.IsReadOnly);
    }

    [Fact]
    public void A_second_copy_leaves_a_damaged_file_to_the_copy_that_holds_the_folder()
    {
        _ = new Preferences(Store()); // the first copy, holding the folder through the test's list of stores
        // Written after the first copy has loaded, so only the second one comes across the damage.
        File.WriteAllText(PrefsPath, "{ not json");

        var second = new Preferences(Store());

        Assert.Equal(0, second.Count);
        // Without the lock the second copy may not move the file, as it could be the holder's; it
        // just starts from defaults.
        Assert.Equal("{ not json", File.ReadAllText(PrefsPath));
        Assert.Empty(Directory.GetFiles(folder.Path, "prefs.json.damaged-*"));
        Assert.Contains("left alone", Assert.Single(Errors).Message);
    }
}
