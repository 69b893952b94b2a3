using System.Globalization;
using System.Text;

namespace SnipRun.Bench;

/// <summary>
/// A level file holding as many obstacles as a level may, in stacks standing at one spot each: one stack of
/// them all (which the level reader refuses), or stacks as tall as it allows, 3 m apart.
/// </summary>
public static class CrowdedLevel
{
    public const int Obstacles = 500;

    /// <summary>Writes the file into a new folder under the temp path and returns the folder.</summary>
    public static string WriteFolder(int perSpot)
    {
        var dir = Path.Combine(Path.GetTempPath(), "sniprun-crowd-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "crowd.json"), Text(perSpot));
        return dir;
    }

    public static string Text(int perSpot)
    {
        var obstacles = new StringBuilder();
        for (var i = 0; i < Obstacles; i++)
        {
            var at = (10 + i / perSpot * 3).ToString(CultureInfo.InvariantCulture);
            obstacles.Append(i == 0 ? "" : ", ").Append($$"""{ "kind": "simple", "type": "normal", "at": {{at}} }""");
        }
        var length = (20 + (Obstacles + perSpot - 1) / perSpot * 3).ToString(CultureInfo.InvariantCulture);
        return $$"""
            { "chapters": [ { "name": "Crowd", "levels": [ {
              "name": "Crowd", "start": { "z": 2 },
              "pieces": [ { "kind": "straight", "length": {{length}} } ],
              "obstacles": [ {{obstacles}} ],
              "end": { "back": 2 } } ] } ] }
            """;
    }
}
