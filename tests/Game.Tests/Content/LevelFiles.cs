namespace SnipRun.Game.Tests.Content;

/// <summary>Small level files for tests, written compactly.</summary>
internal static class LevelFiles
{
    public const string Straight = """{ "kind": "straight", "length": 10 }""";

    public static string Level(string name = "L", string pieces = Straight, string extra = "") =>
        $$"""{ "name": "{{name}}", {{extra}} "pieces": [{{pieces}}] }""";

    public static string Chapter(string name = "C", params string[] levels) =>
        $$"""{ "name": "{{name}}", "levels": [{{string.Join(", ", levels.Length == 0 ? [Level()] : levels)}}] }""";

    public static string File(params string[] chapters) =>
        $$"""{ "chapters": [{{string.Join(", ", chapters.Length == 0 ? [Chapter()] : chapters)}}] }""";

    /// <summary>A file of one chapter holding one level with the given pieces.</summary>
    public static string WithPieces(string pieces) => File(Chapter("C", Level(pieces: pieces)));

    public static string WithLevelField(string field) => File(Chapter("C", Level(extra: field + ",")));
}
