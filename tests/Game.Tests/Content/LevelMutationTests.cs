using System.Text.Json;
using System.Text.Json.Nodes;
using CsCheck;
using SnipRun.Engine.Core;
using SnipRun.Game.Content;
using SnipRun.Game.Content.Game;
using SnipRun.Tests.Shared;
using Xunit.Abstractions;

namespace SnipRun.Game.Tests.Content;

/// <summary>
/// The shipped levels, damaged the way a hand edit damages them: every outcome is either a clean refusal that
/// names the file, the JSON path and the reason, or a level the autopilot finishes in the time a run gets.
/// </summary>
public sealed class LevelMutationTests(ITestOutputHelper output)
{
    /// <summary>Fixed, so a run is reproducible; each case prints its own seed when it fails.</summary>
    private const ulong Seed = 20240611;

    private const int Cases = 40;

    private const string FileName = "mutant.json";

    private const float Frame = 1f / 60f;

    private const int FramesToFinish = 90 * 60;

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Every level of every shipped file, each on its own as a one-level file.</summary>
    private static readonly JsonObject[] Levels = ShippedLevels();

    private static JsonObject[] ShippedLevels()
    {
        var assembly = typeof(LevelPack).Assembly;
        var levels = new List<JsonObject>();
        foreach (var name in assembly.GetManifestResourceNames().Where(n => n.StartsWith(LevelPack.ResourcePrefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            using var stream = assembly.GetManifestResourceStream(name)!;
            var root = JsonNode.Parse(stream, default, ReadOptions)!.AsObject();
            foreach (var chapter in root["chapters"]!.AsArray())
            {
                foreach (var level in chapter!["levels"]!.AsArray())
                    levels.Add(level!.AsObject());
            }
        }
        return [.. levels];
    }

    /// <summary>One change to a level: a number set somewhere, or a piece or obstacle dropped or doubled.</summary>
    private sealed record Mutation(string Kind, string Target, double Value)
    {
        public override string ToString() => Kind == "set" ? FormattableString.Invariant($"{Target} = {Value:R}") : $"{Kind} {Target}";
    }

    private sealed record Case(int Level, Mutation[] Mutations)
    {
        public override string ToString() => $"level {Level}: {string.Join("; ", Mutations.Select(m => m.ToString()))}";
    }

    /// <summary>Values that break a hand-edited file: tiny, huge, negative, past a limit, or lost as a float.</summary>
    private static readonly double[] Wild =
    [
        0, -0.0, 1e-46, -1e-46, 1e-40, 1e-30, 1e-8, 1e-3, 0.01, 3.4e38, 3.5e38, 1e39, -1e39, 1e300,
        10000, -10000, 10001, 1000, -1000, 100, -100, 100.0001, 1000.00001, 50, -50, 4, -4, 12, -12,
    ];

    private static readonly string[] PieceFields = ["length", "width", "rise", "offset"];
    private static readonly string[] ObstacleFields = ["at", "x", "width", "depth", "thickness", "force.x", "force.y"];
    private static readonly string[] LevelFields = ["start.x", "start.y", "start.z", "end.back", "end.depth"];

    /// <summary>
    /// Lengths leave out the long but valid values: nothing caps a level's length, and a 1000 m piece takes
    /// longer than the 90 s a run gets, so the finishing half of the check would not hold for them.
    /// </summary>
    private static readonly double[] WildLengths = [.. Wild.Where(v => !(v > 100 && v <= 1000.0001))];

    private static Gen<double> ValueFor(string field, double original) => Gen.Frequency(
        (3, Gen.OneOf(field.EndsWith("length", StringComparison.Ordinal) ? WildLengths : Wild)),
        (2, Gen.Double[-3, 3].Select(f => Math.Round(original * f, 3))),
        (2, Gen.Double[-30, 30].Select(d => Math.Round(original + d, 3))));

    private static Gen<Mutation> MutationOf(JsonObject level)
    {
        var pieces = level["pieces"]!.AsArray().Count;
        var obstacles = level["obstacles"]?.AsArray().Count ?? 0;
        var gens = new List<(int, IGen<Mutation>)>
        {
            (3, Gen.OneOf(LevelFields).SelectMany(f => ValueFor(f, Original(level, f)).Select(v => new Mutation("set", f, v)))),
            (4, Gen.Int[0, pieces - 1].SelectMany(i => Gen.OneOf(PieceFields).SelectMany(f =>
                ValueFor(f, Original(level, $"pieces[{i}].{f}")).Select(v => new Mutation("set", $"pieces[{i}].{f}", v))))),
            (1, Gen.Int[0, pieces - 1].SelectMany(i => Gen.OneOf("drop", "double").Select(k => new Mutation(k, $"pieces[{i}]", 0)))),
        };
        if (obstacles > 0)
        {
            gens.Add((4, Gen.Int[0, obstacles - 1].SelectMany(i => Gen.OneOf(ObstacleFields).SelectMany(f =>
                ValueFor(f, Original(level, $"obstacles[{i}].{f}")).Select(v => new Mutation("set", $"obstacles[{i}].{f}", v))))));
            gens.Add((1, Gen.Int[0, obstacles - 1].SelectMany(i => Gen.OneOf("drop", "double").Select(k => new Mutation(k, $"obstacles[{i}]", 0)))));
        }
        return Gen.Frequency([.. gens]);
    }

    private static readonly Gen<Case> CaseGen =
        Gen.Int[0, Levels.Length - 1].SelectMany(i => MutationOf(Levels[i]).Array[1, 3].Select(m => new Case(i, m)));

    [Fact]
    public void AMutatedLevelIsRefusedCleanlyOrCanBeFinished()
    {
        var played = 0;
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        // Each case plays in its own world on its own thread; the cases do not depend on one another.
        Parallel.For(0, Cases, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i =>
        {
            var pcg = new PCG((uint)i, Seed);
            var seed = pcg.ToString();
            var mutant = CaseGen.Generate(pcg, null, out _);
            try
            {
                if (Check(mutant))
                    Interlocked.Increment(ref played);
            }
            catch (Exception ex)
            {
                failures.Add($"case {i}, seed {seed} (CaseGen.Generate(PCG.Parse(\"{seed}\"), null, out _) rebuilds it): {mutant}\n{ex.GetType().Name}: {ex.Message}");
            }
        });
        Assert.True(failures.IsEmpty, string.Join("\n\n", failures.OrderBy(f => f, StringComparer.Ordinal)));
        output.WriteLine($"{Cases} cases, {played} played to the finish, {Cases - played} refused");
    }

    /// <summary>True when the mutant was accepted and played to the finish; false when it was refused cleanly.</summary>
    private static bool Check(Case mutant)
    {
        var text = Build(mutant);
        using var folder = new TempFolder();
        System.IO.File.WriteAllText(folder.File(FileName), text);

        var pack = LevelPack.LoadFolder(folder.Path);
        if (pack.Errors.Count > 0)
        {
            Assert.Empty(pack.Chapters);
            using var document = JsonDocument.Parse(text);
            foreach (var error in pack.Errors)
            {
                Assert.Equal(FileName, error.File);
                Assert.False(string.IsNullOrWhiteSpace(error.Reason), $"no reason for {error.Path}");
                Assert.True(Names(document.RootElement, error.Path), $"'{error.Path}' names nothing in the file ({error.Reason})\n{text}");
            }
            return false;
        }

        Assert.Equal(1, pack.LevelCount);
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        GameScenes.RegisterAll(world, folder.Path);
        world.Scenes.Load(GameScene.Name);
        var director = world.FindFirstActive<RunDirector>()!;
        world.InputSource = new Autopilot(director, seed: 7);
        while (director.LevelsWon < 1 && world.Time.FrameCount < FramesToFinish)
            world.Step(Frame);
        Assert.True(director.LevelsWon == 1, $"not finished in {FramesToFinish / 60} s: the scissors stopped at {director.controller!.Transform.Position}\n{text}");
        Assert.True(world.Logger.ErrorCount == 0, string.Join("\n", world.Logger.Entries.Select(e => e.Message)));
        return true;
    }

    private static string Build(Case mutant)
    {
        var level = Levels[mutant.Level].DeepClone().AsObject();
        // Alone in its file the level must come back in the looped passes, or the bank has nothing to loop.
        level.Remove("looped");
        foreach (var m in mutant.Mutations)
            Apply(level, m);
        var file = new JsonObject
        {
            ["chapters"] = new JsonArray(new JsonObject { ["name"] = "Mutants", ["levels"] = new JsonArray(level) }),
        };
        return file.ToJsonString();
    }

    private static void Apply(JsonObject level, Mutation m)
    {
        var (parent, key) = Walk(level, m.Target, create: m.Kind == "set");
        if (parent is null)
            return;
        switch (m.Kind)
        {
            case "set":
                parent.AsObject()[key] = m.Value;
                break;
            case "drop" when parent is JsonArray list && list.Count > 1:
                list.RemoveAt(Math.Min(int.Parse(key, System.Globalization.CultureInfo.InvariantCulture), list.Count - 1));
                break;
            case "double" when parent is JsonArray list:
                var index = Math.Min(int.Parse(key, System.Globalization.CultureInfo.InvariantCulture), list.Count - 1);
                list.Insert(index, list[index]!.DeepClone());
                break;
        }
    }

    /// <summary>The node holding the last step of <paramref name="target"/> ("pieces[2].length", "start.x") and that step.</summary>
    private static (JsonNode? Parent, string Key) Walk(JsonObject level, string target, bool create)
    {
        var steps = target.Replace("[", ".").Replace("]", "").Split('.');
        JsonNode? node = level;
        for (var i = 0; i < steps.Length - 1 && node is not null; i++)
        {
            var step = steps[i];
            if (node is JsonArray array)
            {
                var index = int.Parse(step, System.Globalization.CultureInfo.InvariantCulture);
                node = index < array.Count ? array[index] : null;
                continue;
            }
            var obj = node.AsObject();
            if (obj[step] is null && create)
                obj[step] = new JsonObject();
            node = obj[step];
        }
        return (node, steps[^1]);
    }

    private static double Original(JsonObject level, string target)
    {
        var (parent, key) = Walk(level, target, create: false);
        return parent is JsonObject obj && obj[key] is JsonValue value && value.TryGetValue<double>(out var d) ? d : 1;
    }

    /// <summary>True when <paramref name="path"/> ("$.a.b[2]") leads to a value, or to the object it is missing from.</summary>
    private static bool Names(JsonElement root, string path)
    {
        if (!path.StartsWith('$'))
            return false;
        var element = root;
        var rest = path[1..];
        while (rest.Length > 0)
        {
            string step;
            if (rest[0] == '.')
            {
                var end = rest.IndexOfAny(['.', '['], 1);
                step = end < 0 ? rest[1..] : rest[1..end];
                rest = end < 0 ? "" : rest[end..];
                if (element.ValueKind != JsonValueKind.Object)
                    return false;
                if (!element.TryGetProperty(step, out var child))
                    return rest.Length == 0; // a required field that is missing
                element = child;
            }
            else if (rest[0] == '[')
            {
                var end = rest.IndexOf(']');
                var index = int.Parse(rest[1..end], System.Globalization.CultureInfo.InvariantCulture);
                rest = rest[(end + 1)..];
                if (element.ValueKind != JsonValueKind.Array || index >= element.GetArrayLength())
                    return false;
                element = element[index];
            }
            else
            {
                return false;
            }
        }
        return true;
    }
}
