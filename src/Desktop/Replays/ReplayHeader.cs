/*
 * Carries a run's starting conditions to and from the bytes of a replay's header. Encode writes
 * the fields in a fixed order with no field tags, and Decode reads them back in that same order,
 * so a change to one must be matched in the other. Decode also checks ranges, tries each
 * preference against the engine's own preference rules and requires the body to be used up.
 * ReplayPlayback decodes the header when it opens a file, then takes its version check, world
 * setup and run options from it.
 */
using SnipRun.Engine.Replays;
using SnipRun.Engine.Storage;
using SnipRun.Game.Content.Game;
using SnipRun.Game.Sdk;

namespace SnipRun.Desktop.Replays;

/// <summary>
/// What a recorded run was started with, so a replay can start it the same way: the game's version and build, the
/// level files' hash, the seed and the options that change play, the ads settings in force (the data folder's
/// ads.json with --ads applied and the viewer resolved), and the preferences as the run began.
/// </summary>
internal sealed record ReplayHeader
{
    /// <summary>
    /// Decode's limit for the ads settings and for each text preference; lowering it makes files
    /// that hold longer text unreadable.
    /// </summary>
    public const int MaxTextBytes = 256 * 1024;

    /// <summary>
    /// Playback compares this exactly with the running game's version and refuses any difference.
    /// </summary>
    public required string GameVersion { get; init; }
    /// <summary>
    /// A different build does not stop a replay; it is only named in messages.
    /// </summary>
    public required string Build { get; init; }
    /// <summary>
    /// Compared with the hash of the levels loaded for the replay; a mismatch is refused unless the
    /// caller allows other levels.
    /// </summary>
    public required uint LevelsHash { get; init; }

    /// <summary>The folder the levels came from, or empty for the built-in ones; for messages only.</summary>
    public string LevelsFolder { get; init; } = "";

    public int Seed { get; init; }
    public required string Scene { get; init; }
    public RunLineKind Line { get; init; }

    /// <summary>Recorded in the window rather than headless.</summary>
    public bool Window { get; init; }

    public bool Debug { get; init; }
    /// <summary>
    /// Null means the option was not given, which is kept apart from the enum's zero value.
    /// </summary>
    public AdsFill? Ads { get; init; }
    public Autopilot.Style? Autoplay { get; init; }
    public int? LevelsToPlay { get; init; }
    public int? Tasks { get; init; }
    public int? Frames { get; init; }

    /// <summary>The ads settings in force, as an ads.json.</summary>
    public required string AdsSettings { get; init; }

    /// <summary>The preferences as the run began, in key order.</summary>
    public required IReadOnlyList<KeyValuePair<string, PreferenceValue>> Preferences { get; init; }

    public void Encode(ByteBuffer into)
    {
        into.WriteString(GameVersion);
        into.WriteString(Build);
        into.WriteUInt32(LevelsHash);
        into.WriteString(LevelsFolder);
        into.WriteVarInt(Seed);
        into.WriteString(Scene);
        into.Write((byte)Line);
        into.Write(Window ? (byte)1 : (byte)0);
        into.Write(Debug ? (byte)1 : (byte)0);
        // Shifted by one so that 0 can mean "not given": null is written as 0, enum value 0 as 1
        // and value 2 as 3. Decode subtracts the one again.
        into.Write(Ads is { } fill ? (byte)(1 + (int)fill) : (byte)0);
        into.Write(Autoplay is { } style ? (byte)(1 + (int)style) : (byte)0);
        // These three counts have no separate mark for null: null and 0 are both written as 0, and
        // both come back as null.
        into.WriteVarUInt((uint)(LevelsToPlay ?? 0));
        into.WriteVarUInt((uint)(Tasks ?? 0));
        into.WriteVarUInt((uint)(Frames ?? 0));
        into.WriteString(AdsSettings);
        into.WriteVarUInt((uint)Preferences.Count);
        foreach (var (key, value) in Preferences)
        {
            into.WriteString(key);
            // The type goes before the value because Decode needs it to know which kind of value
            // to read next.
            into.Write((byte)value.Type);
            switch (value.Type)
            {
                case PreferenceType.Int:
                    into.WriteVarInt(value.IntValue);
                    break;
                case PreferenceType.Float:
                    into.WriteFloat(value.FloatValue);
                    break;
                default:
                    into.WriteString(value.StringValue!);
                    break;
            }
        }
    }

    /// <summary>Reads a header; anything out of place is a <see cref="ReplayFormatException"/> naming its byte.</summary>
    public static ReplayHeader Decode(ReadOnlySpan<byte> body, long fileOffset)
    {
        var reader = new ByteReader(body, fileOffset);
        var version = reader.ReadString(1024, "the game's version");
        var build = reader.ReadString(1024, "the game's build");
        var levelsHash = reader.ReadUInt32();
        var levelsFolder = reader.ReadString(64 * 1024, "the levels folder");
        var seed = reader.ReadVarInt();
        // Taken before the read, so that the error points at the scene's first byte and not past
        // it.
        var sceneAt = reader.Position;
        var scene = reader.ReadString(1024, "the scene");
        if (scene.Length == 0)
            throw reader.Fail("the scene is empty", sceneAt);
        // C# does not check a cast from a number to an enum, so the bound given to Choice is what
        // rejects unknown values. A new enum member needs its bound raised here.
        var line = (RunLineKind)Choice(ref reader, 3, "the line kind");
        var window = Choice(ref reader, 1, "the window flag") == 1;
        var debug = Choice(ref reader, 1, "the debug flag") == 1;
        // The bound is 3 because 0 stands for "not given": a byte of 2 gives the AdsFill with
        // value 1.
        var ads = Choice(ref reader, 3, "the ads option") is var a and > 0 ? (AdsFill)(a - 1) : (AdsFill?)null;
        var autoplay = Choice(ref reader, 2, "the autoplay option") is var p and > 0 ? (Autopilot.Style)(p - 1) : (Autopilot.Style?)null;
        var levels = Optional(reader.ReadCount(int.MaxValue, "--levels-to-play"));
        var tasks = Optional(reader.ReadCount(int.MaxValue, "--tasks"));
        var frames = Optional(reader.ReadCount(int.MaxValue, "--frames"));
        var adsSettings = reader.ReadString(MaxTextBytes, "the ads settings");
        // Bounded by the bytes left, since a preference takes at least one, so a damaged count
        // cannot make the list below reserve far more than the file could fill.
        var count = reader.ReadCount(reader.Remaining, "the number of preferences");
        var preferences = new List<KeyValuePair<string, PreferenceValue>>(count);
        // A throwaway in-memory store, used only to test keys and values; the header keeps its own
        // list, in file order.
        var check = new Preferences(new MemoryPreferencesStore());
        for (var i = 0; i < count; i++)
        {
            var at = reader.Position;
            // The type's name is qualified because plain Preferences here would mean this record's
            // property.
            var key = reader.ReadString(4 * Engine.Storage.Preferences.MaxKeyLength, "a preference's key");
            var type = (PreferenceType)Choice(ref reader, 2, "a preference's type");
            var value = type switch
            {
                PreferenceType.Int => PreferenceValue.Of(reader.ReadVarInt()),
                PreferenceType.Float => PreferenceValue.Of(reader.ReadFloat()),
                _ => PreferenceValue.Of(reader.ReadString(MaxTextBytes, "a preference's text")),
            };
            // The rules the game keeps its own preferences to: a replay starts only from what a run could have had.
            try
            {
                switch (type)
                {
                    case PreferenceType.Int:
                        check.SetInt(key, value.IntValue);
                        break;
                    case PreferenceType.Float:
                        check.SetFloat(key, value.FloatValue);
                        break;
                    default:
                        check.SetString(key, value.StringValue!);
                        break;
                }
            }
            catch (ArgumentException ex)
            {
                throw reader.Fail($"preference '{key}' cannot be kept: {ex.Message}", at);
            }
            // Setting a key again replaces its entry, so the count falls behind: if the third
            // preference (i = 2) repeats a key, the count is 2, not 3.
            if (check.Count != i + 1)
                throw reader.Fail($"preference '{key}' appears twice", at);
            preferences.Add(new(key, value));
        }
        // Leftover bytes mean the writer and reader disagree about the fields, so they are refused
        // rather than ignored.
        if (!reader.AtEnd)
            throw reader.Fail("the header is longer than its fields");
        return new ReplayHeader
        {
            GameVersion = version,
            Build = build,
            LevelsHash = levelsHash,
            LevelsFolder = levelsFolder,
            Seed = seed,
            Scene = scene,
            Line = line,
            Window = window,
            Debug = debug,
            Ads = ads,
            Autoplay = autoplay,
            LevelsToPlay = levels,
            Tasks = tasks,
            Frames = frames,
            AdsSettings = adsSettings,
            Preferences = preferences,
        };
    }

    /// <summary>
    /// Reads one byte and accepts 0 to max inclusive; the reader is passed by reference so that the
    /// caller's position moves on.
    /// </summary>
    private static int Choice(ref ByteReader reader, int max, string what)
    {
        var at = reader.Position;
        var value = reader.ReadByte();
        return value <= max ? value : throw reader.Fail($"{what} is {value}, not one of 0 to {max}", at);
    }

    private static int? Optional(int value) => value == 0 ? null : value;
}
