using SnipRun.Engine.Core;
using SnipRun.Game.Levels;

namespace SnipRun.Game.Tests.Levels;

/// <summary>
/// Banks written as text: chapters separated by '|', sub-level names by spaces, a trailing '-' marks a
/// sub-level that is not looped. Chapters are named A, B, C… Every sub-level gets a template of its name.
/// </summary>
internal static class BankFixture
{
    public const string WorkedExample = "a0 a1- a2 | b0 b1";

    public static LevelsBank Make(string layout, bool templates = true)
    {
        var bank = DataAsset.Create<LevelsBank>("Bank");
        var chapters = layout.Trim().Length == 0 ? [] : layout.Split('|');
        bank.chapters = new ChapterData[chapters.Length];
        for (var i = 0; i < chapters.Length; i++)
        {
            var chapter = DataAsset.Create<ChapterData>(((char)('A' + i)).ToString());
            foreach (var token in chapters[i].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var name = token.TrimEnd('-');
                var level = DataAsset.Create<LevelData>(name);
                level.isLooped = !token.EndsWith('-');
                if (templates)
                    level.levelTemplate = SceneObject.CreateTemplate(name).AddComponent<Level>();
                chapter.subLevels.Add(level);
            }
            bank.chapters[i] = chapter;
        }
        return bank;
    }

    /// <summary>A world whose log is captured and kept off the console.</summary>
    public static World QuietWorld()
    {
        var world = new World();
        world.Logger.Output = null;
        world.Logger.Capture = true;
        return world;
    }
}
