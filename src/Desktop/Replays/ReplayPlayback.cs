using System.Globalization;
using SnipRun.Engine.Core;
using SnipRun.Engine.Replays;
using SnipRun.Engine.Storage;
using SnipRun.Game.Content;
using SnipRun.Game.Content.Game;
using SnipRun.Game.Content.Hashing;
using SnipRun.Game.Content.Workshop;
using SnipRun.Game.Sdk;

namespace SnipRun.Desktop.Replays;

/// <summary>
/// A recorded run played again, in the window or headless: opens and checks the file, sets a world up as the run
/// was (a scratch data folder with its preferences and ads settings, its options, its level files), feeds each
/// recorded frame's input and delta time through the ordinary input path, compares the state's hash with the
/// recording's at every block and at the end, and says what it found.
/// </summary>
internal sealed class ReplayPlayback : IDisposable
{
    /// <summary>Far more than hours of play take.</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    private ScratchDataFolder? scratch;

    private ReplayPlayback(string path, ReplayReader reader, ReplayHeader header)
    {
        Path = path;
        Reader = reader;
        Header = header;
    }

    public string Path { get; }

    public ReplayReader Reader { get; }

    public ReplayHeader Header { get; }

    /// <summary>The frame being replayed; before the first, the state the run began in.</summary>
    public ReplayFrame Frame { get; } = new();

    public ReplayInputSource? Source { get; private set; }

    /// <summary>The workshop's autopilot, following the replay so that its count of corners is the recorded run's.</summary>
    public WorkshopAutopilot? Pilot { get; private set; }

    /// <summary>The first block end where the replay's hash was not the recording's: that frame and both hashes.</summary>
    public (int Frame, uint Recorded, uint Replayed)? Parted { get; private set; }

    /// <summary>Reads and checks <paramref name="path"/>: a file that is not a readable replay throws <see cref="ReplayFormatException"/>.</summary>
    public static ReplayPlayback Open(string path)
    {
        byte[] bytes;
        try
        {
            using var stream = RegularFile.OpenRead(path);
            if (stream.Length > MaxFileBytes)
                throw new UsageException($"--replay: {path} is larger than {MaxFileBytes / (1024 * 1024)} MiB; no replay is");
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"--replay: cannot read {path} ({(ex is NotARegularFileException ? "it is not a regular file" : ex.Message)})");
        }
        var reader = ReplayReader.Open(bytes);
        return new ReplayPlayback(path, reader, ReplayHeader.Decode(reader.Header, reader.HeaderStart));
    }

    /// <summary>A replay of another version would not play the same game: refused as bad usage.</summary>
    public void CheckVersion()
    {
        if (Header.GameVersion != GameBuild.Version)
            throw new UsageException($"{Path} was recorded with SnipRun {Header.GameVersion} (build {Header.Build}); this is SnipRun {GameBuild.Version}, and a run replays only on the version that recorded it");
    }

    /// <summary>
    /// Sets <paramref name="world"/> up as the recorded run was, up to loading its scene. Level files other than the
    /// recorded ones are refused unless <paramref name="otherLevels"/>.
    /// </summary>
    public GameScene.Content Prepare(World world, string? levelsDir, bool otherLevels = false)
    {
        ArgumentNullException.ThrowIfNull(world);
        scratch = ScratchDataFolder.Create(Header);
        world.Preferences = new Preferences(new FilePreferencesStore(scratch.PreferencesPath));
        world.GetService<Trevik>().UseDataFolder(scratch.Path);
        RunOptions.Apply(world, new CommandLine { Debug = Header.Debug, Seed = Header.Seed });
        var content = GameScenes.RegisterAll(world, levelsDir);
        if (content.LevelsHash != Header.LevelsHash && !otherLevels)
        {
            var recorded = Header.LevelsFolder.Length == 0 ? "the built-in levels" : "the levels in " + Header.LevelsFolder;
            var these = levelsDir is null ? "the built-in levels" : "the levels in " + System.IO.Path.GetFullPath(levelsDir);
            throw new UsageException(string.Create(CultureInfo.InvariantCulture,
                $"{Path} was recorded on other level files ({recorded}, hash {Fnv1a.Hex(Header.LevelsHash)}); these are {these}, hash {Fnv1a.Hex(content.LevelsHash)}. Give the recorded files with --levels"));
        }
        if (world.Scenes.Find(Header.Scene) is null)
            throw new UsageException($"{Path}: {CommandLine.UnknownScene(world, Header.Scene)}");
        world.Rendering.ScreenWidth = Reader.WindowWidth;
        world.Rendering.ScreenHeight = Reader.WindowHeight;
        Reader.Rewind(Frame);
        return content;
    }

    /// <summary>Loads the recorded scene and puts the replay in the input's place; <paramref name="renderer"/> draws, if any.</summary>
    public void Load(World world, IFrameRenderer? renderer)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Renderer = new RecordedWindow(renderer, Frame);
        world.Scenes.Load(Header.Scene);
        if (Header.Autoplay is not null && world.FindFirstActive<WorkshopDirector>() is { } workshop)
            Pilot = new WorkshopAutopilot(workshop, Header.Seed);
        Source = new ReplayInputSource(Frame, Pilot);
    }

    /// <summary>Reads the next recorded frame and sets the world's input up for it; false when there are no more.</summary>
    public bool Next(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!Reader.Read(Frame))
            return false;
        world.InputSource = Frame.HasSource ? Source : null;
        return true;
    }

    /// <summary>After a frame: where the recording kept a hash, the replay must have the same.</summary>
    public void Check(World world)
    {
        if (Parted is not null || Reader.BlockEndHash is not { } recorded)
            return;
        var replayed = GameStateHash.Of(world);
        if (replayed != recorded)
            Parted = (Frame.Number, recorded, replayed);
    }

    public string Summary(World world, GameScene.Content content, int stateChanges) => RunLines.Summary(world, content, Header.Line, Pilot, stateChanges);

    /// <summary>The options to run with: the recorded ones, and from <paramref name="line"/> only those that do not change play.</summary>
    public CommandLine Options(CommandLine line) => line with
    {
        Seed = Header.Seed,
        Scene = Header.Scene,
        Debug = Header.Debug,
        Ads = Header.Ads,
        Autoplay = Header.Autoplay,
        LevelsToPlay = Header.LevelsToPlay,
        Tasks = Header.Tasks,
        Frames = Header.Frames,
    };

    /// <summary>
    /// Says how the replay went, after its <paramref name="line"/> was printed: whether the file was whole and the
    /// replay ended where the recording did. The exit code: 0 for a replay that matched the whole recording.
    /// </summary>
    public int Conclude(World world, string line, bool stoppedEarly, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        var code = Program.ExitOk;
        if (Parted is { } parted)
        {
            errors.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"sniprun: {Path}: the replay parts from the recording by frame {parted.Frame}: its hash there is {Fnv1a.Hex(parted.Replayed)}, the recording's {Fnv1a.Hex(parted.Recorded)}{Builds()}"));
            code = Program.ExitFailure;
        }
        if (stoppedEarly)
            return code;
        if (Reader.CutShort is { } cut)
        {
            var where = cut.ByteOffset >= Reader.FileLength
                ? $"the file ends after frame {Reader.WholeFrames}, at byte {Reader.FileLength}"
                : $"the last {Reader.FileLength - cut.ByteOffset} bytes, from byte {cut.ByteOffset}, are not a whole record";
            errors.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"sniprun: {Path}: the recording was cut short: its end record is missing; {where}. Replayed its {Reader.WholeFrames} whole frames"));
            return Program.ExitFailure;
        }
        var end = Reader.End!;
        var hash = GameStateHash.Of(world);
        if (hash != end.Hash || line != end.Line)
        {
            // The line holds counts the hash does not (presses), and a build may word it otherwise.
            errors.WriteLine(hash != end.Hash
                ? $"sniprun: {Path}: the replay ends with hash {Fnv1a.Hex(hash)} where the recording ended with {Fnv1a.Hex(end.Hash)}{Builds()}"
                : $"sniprun: {Path}: the replay ends with the recording's hash {Fnv1a.Hex(hash)}, but its line is not the recorded one{Builds()}");
            if (line != end.Line)
                errors.WriteLine($"sniprun: {Path}: the recorded line: {end.Line}");
            code = Program.ExitFailure;
        }
        return code;
    }

    /// <summary>The replay's world is shut down first; then its scratch folder goes.</summary>
    public void Dispose()
    {
        scratch?.Dispose();
        scratch = null;
    }

    private string Builds() => Header.Build == GameBuild.Build ? "" : $" (recorded by build {Header.Build}; this is {GameBuild.Build})";
}
