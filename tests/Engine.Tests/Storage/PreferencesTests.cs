/*
 * Tests the in-memory behaviour of Preferences on a MemoryPreferencesStore, which counts saves and
 * can be told to fail. Values set go into memory and mark the object dirty; Save or FlushIfDirty
 * then hands them to the store, and success clears the mark. The tests pin which calls cause that
 * mark, what is refused, how failures are logged and retried, and how damaged counts are reset.
 * Most of them build a world, enter it and call NewWorld before touching any value.
 */
using SnipRun.Engine.Core;
using SnipRun.Engine.Diagnostics;
using SnipRun.Engine.Storage;

namespace SnipRun.Engine.Tests.Storage;

public class PreferencesTests
{
    /// <summary>
    /// Makes no world, despite its name: it silences and captures the given world's log and gives
    /// it fresh Preferences on an empty memory store, returned as well so that tests can inspect
    /// what was saved.
    /// </summary>
    private static (Preferences Prefs, MemoryPreferencesStore Store) NewWorld(World world)
    {
        world.Logger.Output = null;
        world.Logger.Capture = true;
        var store = new MemoryPreferencesStore();
        world.Preferences = new Preferences(store);
        return (world.Preferences, store);
    }

    private static LogEntry[] Errors(World world) => world.Logger.Entries.Where(e => e.Level == LogLevel.Error).ToArray();

    [Fact]
    public void Values_are_typed_and_other_types_read_as_the_default()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (prefs, _) = NewWorld(world);
        prefs.SetInt("i", 7);
        prefs.SetFloat("f", 2.5f);
        prefs.SetString("s", "hi");

        Assert.Equal(7, prefs.GetInt("i"));
        Assert.Equal(2.5f, prefs.GetFloat("f"));
        Assert.Equal("hi", prefs.GetString("s"));

        // No conversion takes place: the int 7 read as a float gives the default 0, not 7.
        Assert.Equal(0f, prefs.GetFloat("i"));
        Assert.Equal("fallback", prefs.GetString("i", "fallback"));
        Assert.Equal(-1, prefs.GetInt("f", -1));
        Assert.Equal(-1, prefs.GetInt("s", -1));
        Assert.Equal(3, prefs.GetInt("missing", 3));
        Assert.Equal("", prefs.GetString("missing"));

        // Setting another type replaces the entry.
        prefs.SetString("i", "now text");
        // All types share one set of keys, so the text has displaced the int, and the count stays
        // at three.
        Assert.Equal(0, prefs.GetInt("i"));
        Assert.Equal("now text", prefs.GetString("i"));
        Assert.True(prefs.HasKey("i"));
        Assert.Equal(3, prefs.Count);
    }

    [Fact]
    public void Damaged_counts_start_from_the_default_with_one_copy_kept_and_one_error_per_key()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (prefs, store) = NewWorld(world);
        // One good count and three damaged ones: a negative number, a value of the wrong type, and
        // a long text of the wrong type.
        prefs.SetInt("sound", 12);
        prefs.SetInt("negative", -3);
        prefs.SetFloat("float", 1.5f);
        prefs.SetString("text", new string('x', 500));
        // Saving first clears the dirty mark, so that it can later be traced to the resets alone.
        prefs.Save();

        Assert.Equal(12, prefs.GetNonNegativeInt("sound"));
        Assert.Equal(7, prefs.GetNonNegativeInt("missing", 7));
        // Neither a good count nor an absent key is a change; only a reset is.
        Assert.False(prefs.IsDirty);
        foreach (var key in new[] { "negative", "float", "text" })
            Assert.Equal(0, prefs.GetNonNegativeInt(key));
        foreach (var key in new[] { "negative", "float", "text" })
            Assert.Equal(0, prefs.GetNonNegativeInt(key)); // reset once: read again, it is simply absent

        // Three keys were reset, yet the store was asked to keep a copy only once.
        Assert.Equal(1, store.KeepAsideRequests);
        var errors = Errors(world);
        // Errors appear in the order the keys were read, which the indexes below depend on.
        Assert.Equal(3, errors.Length);
        Assert.Contains("'negative'", errors[0].Message);
        Assert.Contains("-3", errors[0].Message);
        Assert.Contains("'float'", errors[1].Message);
        // The stored text alone has 500 characters, so a message under 300 cannot contain it in
        // full.
        Assert.True(errors[2].Message.Length < 300, "a long text is shortened in the message");
        Assert.True(prefs.IsDirty);
        prefs.Save();
        // The resets removed the three entries from memory, and this save carries the removal to
        // the store.
        Assert.Equal(["sound"], store.Stored.Keys);
    }

    [Fact]
    public void Delete_removes_keys()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (prefs, _) = NewWorld(world);
        prefs.SetInt("a", 1);
        prefs.SetInt("b", 2);

        prefs.DeleteKey("a");
        Assert.False(prefs.HasKey("a"));
        Assert.Equal(0, prefs.GetInt("a"));
        Assert.True(prefs.HasKey("b"));

        // "b" is still present at this point, so DeleteAll has something to remove.
        prefs.DeleteAll();
        Assert.False(prefs.HasKey("b"));
        Assert.Equal(0, prefs.Count);
    }

    /// <summary>
    /// Each row holds a name, the call that must be refused, and the start of the key expected in
    /// the message, or null where the message is not checked. The key over the limit is one "k"
    /// plus MaxKeyLength more characters, exactly one too long. The surrogate rows hold half of a
    /// pair, which is not valid Unicode text.
    /// </summary>
    public static TheoryData<string, Action<Preferences>, string?> BadInput => new()
    {
        { "NaN", p => p.SetFloat("volume", float.NaN), "volume" },
        { "+infinity", p => p.SetFloat("volume", float.PositiveInfinity), "volume" },
        { "-infinity", p => p.SetFloat("volume", float.NegativeInfinity), "volume" },
        { "null key on set", p => p.SetInt(null!, 1), null },
        { "empty key on set", p => p.SetString("", "x"), null },
        { "null key on get", p => p.GetInt(null!), null },
        { "empty key on has", p => p.HasKey(""), null },
        { "empty key on delete", p => p.DeleteKey(""), null },
        { "key over the limit", p => p.SetInt("k" + new string('x', Preferences.MaxKeyLength), 1), "kxxxx" },
        { "null text", p => p.SetString("name", null!), "name" },
        { "text over the limit", p => p.SetString("name", new string('a', Preferences.MaxStringLength + 1)), "name" },
        { "lone high surrogate", p => p.SetString("name", "a\uD83Cb"), "name" },
        { "lone low surrogate in key", p => p.SetInt("k\uDC00", 1), null },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void Bad_input_is_refused_and_changes_nothing(string caseName, Action<Preferences> act, string? keyInMessage)
    {
        using var world = new World();
        using var scope = world.Enter();
        var (prefs, _) = NewWorld(world);
        prefs.SetFloat("volume", 0.5f);
        prefs.SetString("name", "kept");
        // Leaves the preferences clean, so a refused call that had marked them dirty would be
        // noticed.
        prefs.Save();

        // Accepts subclasses too, such as ArgumentNullException.
        var ex = Assert.ThrowsAny<ArgumentException>(() => act(prefs));

        Assert.False(string.IsNullOrWhiteSpace(ex.ParamName), caseName);
        // Only the opening quote is matched, so a long key may be shortened in the message: 'kxxxx
        // is enough.
        if (keyInMessage is not null)
            Assert.Contains($"'{keyInMessage}", ex.Message);
        Assert.False(prefs.IsDirty);
        Assert.Equal(0.5f, prefs.GetFloat("volume"));
        Assert.Equal("kept", prefs.GetString("name"));
        Assert.Equal(2, prefs.Count);
    }

    [Fact]
    public void Values_at_the_limits_are_accepted()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (prefs, _) = NewWorld(world);
        // Exactly at the limits, the counterpart to the refused inputs that are one character
        // longer.
        string key = new('k', Preferences.MaxKeyLength);
        string text = new('t', Preferences.MaxStringLength);

        prefs.SetString(key, text);
        prefs.SetFloat("max", float.MaxValue);
        // An emoji is a complete surrogate pair and is accepted, unlike the lone halves.
        prefs.SetString("emoji", "🎮");

        Assert.Equal(text, prefs.GetString(key));
        Assert.Equal(float.MaxValue, prefs.GetFloat("max"));
    }

    [Fact]
    public void Only_real_changes_make_the_preferences_dirty()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (prefs, store) = NewWorld(world);
        Assert.False(prefs.IsDirty);

        prefs.SetInt("a", 1);
        prefs.SetFloat("f", 0f);
        Assert.True(prefs.IsDirty);
        prefs.FlushIfDirty();
        Assert.False(prefs.IsDirty);
        Assert.Equal(1, store.SaveCount);

        // Writing the value already held, or deleting an absent key, is no change.
        prefs.SetInt("a", 1);
        prefs.SetFloat("f", 0f);
        prefs.DeleteKey("missing");
        Assert.False(prefs.IsDirty);
        prefs.FlushIfDirty();
        prefs.Save();
        // Attempts are counted, not just successes: with nothing dirty, even an explicit Save does
        // not call the store.
        Assert.Equal(1, store.SaveAttempts);

        // -0 is a different value from 0 and must reach the store.
        prefs.SetFloat("f", -0f);
        // 0f == -0f is true, so change detection by plain float equality would miss this.
        Assert.True(prefs.IsDirty);
        prefs.Save();
        Assert.True(float.IsNegative(store.Stored["f"].FloatValue));

        prefs.DeleteAll();
        prefs.Save();
        Assert.Empty(store.Stored);
        // The second DeleteAll finds nothing to remove and therefore leaves the preferences clean.
        prefs.DeleteAll();
        Assert.False(prefs.IsDirty);
    }

    [Fact]
    public void A_failing_store_logs_one_error_per_failing_streak_and_keeps_values()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (prefs, store) = NewWorld(world);
        store.FailSaves = true;

        // Each frame sets a new number, so there is always something to save and the failing
        // streak is not interrupted.
        for (int frame = 0; frame < 300; frame++)
        {
            prefs.SetInt("frame", frame);
            prefs.FlushIfDirty();
        }
        // The explicit save fails as well but belongs to the same streak, so it adds no error.
        prefs.Save();

        Assert.Single(Errors(world));
        Assert.True(prefs.IsDirty);
        Assert.Equal(299, prefs.GetInt("frame"));
        Assert.Empty(store.Stored);

        store.FailSaves = false;
        // A success ends the streak, which clears the way for the next failure to be logged.
        prefs.Save();
        Assert.False(prefs.IsDirty);
        Assert.Equal(299, store.Stored["frame"].IntValue);

        // A new failure after a success is news again.
        store.FailSaves = true;
        prefs.SetInt("frame", 300);
        prefs.Save();
        // One error for each of the two streaks.
        Assert.Equal(2, Errors(world).Length);
    }

    [Fact]
    public void After_a_failure_frame_flushes_back_off_but_an_explicit_save_retries_at_once()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (prefs, store) = NewWorld(world);
        store.FailSaves = true;
        prefs.SetInt("a", 1);

        // Flushing over three retry intervals should reach the store about once per interval. The
        // accepted range of 2 to 4 leaves room for how the edges are counted; without the back-off
        // there would be an attempt on every frame.
        for (int frame = 0; frame < Preferences.FlushRetryInterval * 3; frame++)
            prefs.FlushIfDirty();
        Assert.InRange(store.SaveAttempts, 2, 4);

        int before = store.SaveAttempts;
        // Save does not wait for the retry interval, so it adds exactly one attempt.
        prefs.Save();
        Assert.Equal(before + 1, store.SaveAttempts);

        // Once the store recovers, the flush gets through within one retry interval.
        store.FailSaves = false;
        // Allows at most FlushRetryInterval + 1 flushes and stops as soon as one succeeds, so a
        // longer wait shows up as a dirty mark below.
        for (int frame = 0; frame <= Preferences.FlushRetryInterval && prefs.IsDirty; frame++)
            prefs.FlushIfDirty();
        Assert.False(prefs.IsDirty);
        Assert.Equal(1, store.Stored["a"].IntValue);
    }

    [Fact]
    public void Loads_what_the_store_holds()
    {
        var store = new MemoryPreferencesStore(new Dictionary<string, PreferenceValue>
        {
            ["best"] = PreferenceValue.Of(1200),
            ["name"] = PreferenceValue.Of("Ada"),
        });
        var prefs = new Preferences(store);

        Assert.Equal(1200, prefs.GetInt("best"));
        Assert.Equal("Ada", prefs.GetString("name"));
        // Values that come from the store are already saved, so loading leaves nothing to write.
        Assert.False(prefs.IsDirty);
    }

    [Fact]
    public void Each_world_has_its_own_preferences_reached_through_Current()
    {
        using var first = new World();
        using var second = new World();
        // Current follows the world that is entered, so this value belongs to the first world
        // only.
        using (first.Enter())
            Preferences.Current.SetInt("a", 1);

        using (second.Enter())
        {
            Assert.Same(second.Preferences, Preferences.Current);
            Assert.False(Preferences.Current.HasKey("a"));
        }

        // Entering the first world again finds its value unchanged by the visit to the second.
        using (first.Enter())
            Assert.Equal(1, Preferences.Current.GetInt("a"));
    }
}
