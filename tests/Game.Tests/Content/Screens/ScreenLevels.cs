namespace SnipRun.Game.Tests.Content.Screens;

/// <summary>Levels that end quickly and surely, for walking through the screens.</summary>
internal static class ScreenLevels
{
    /// <summary>Ten metres of plain sheet: won in about two seconds, steering or not.</summary>
    public const string Win = """{ "name": "Short", "start": { "z": 2 }, "pieces": [{ "kind": "straight", "length": 14 }], "end": { "back": 2 } }""";

    /// <summary>Three stiff blocks dead ahead: nobody steering jams three times and fails.</summary>
    public const string Fail = """
        { "name": "Wall", "start": { "z": 2 }, "pieces": [{ "kind": "straight", "length": 40 }], "end": { "back": 2 },
          "obstacles": [{ "kind": "simple", "type": "stiff", "at": 7 }, { "kind": "simple", "type": "stiff", "at": 10 },
                        { "kind": "simple", "type": "stiff", "at": 13 }] }
        """;

    /// <summary>Four stiff blocks dead ahead, then a long way to the finish: a run continued after the third jams once more.</summary>
    public const string FourStiff = """
        { "name": "Four Walls", "start": { "z": 2 }, "pieces": [{ "kind": "straight", "length": 40 }], "end": { "back": 2 },
          "obstacles": [{ "kind": "simple", "type": "stiff", "at": 7 }, { "kind": "simple", "type": "stiff", "at": 10 },
                        { "kind": "simple", "type": "stiff", "at": 13 }, { "kind": "simple", "type": "stiff", "at": 16 }] }
        """;

    /// <summary>Boards to snip for a while, so the gauge and the score move, and a long way to the finish.</summary>
    public const string Boards = """
        { "name": "Boards", "start": { "z": 2 }, "pieces": [{ "kind": "straight", "length": 80 }], "end": { "back": 2 },
          "obstacles": [{ "kind": "simple", "type": "normal", "at": 6 }, { "kind": "simple", "type": "normal", "at": 9 },
                        { "kind": "simple", "type": "normal", "at": 12 }, { "kind": "simple", "type": "normal", "at": 15 }] }
        """;
}
