using SnipRun.Engine.Core;
using SnipRun.Engine.Diagnostics;
using SnipRun.Game.Levels;

namespace SnipRun.Game.Content;

/// <summary>From level files to the runtime level data: the pack, the bank with its chapters and templates, a loader.</summary>
public static class LevelContent
{
    public const string BankName = "Levels Bank";

    /// <summary>
    /// The pack from <paramref name="levelsDir"/> when given, else the built-in one; every problem is logged.
    /// A folder without a single valid level falls back to the built-in pack, so the game always has levels.
    /// </summary>
    public static LevelPack LoadPack(string? levelsDir)
    {
        if (levelsDir is not null)
        {
            var folder = LevelPack.LoadFolder(levelsDir);
            folder.ReportErrors();
            if (folder.LevelCount > 0)
                return folder;
            Log.Error($"No valid level in '{levelsDir}'; playing the built-in levels instead.");
        }
        var embedded = LevelPack.LoadEmbedded();
        embedded.ReportErrors();
        return embedded;
    }

    /// <summary>A bank whose chapters and sub-levels follow the pack, each sub-level with its own template.</summary>
    public static LevelsBank BuildBank(World world, LevelPack pack, IPieceBuilder? pieceBuilder = null, string name = BankName)
    {
        ArgumentNullException.ThrowIfNull(pack);
        var bank = DataAsset.Create<LevelsBank>(name);
        var chapters = new ChapterData[pack.Chapters.Count];
        for (var i = 0; i < chapters.Length; i++)
        {
            var desc = pack.Chapters[i];
            var chapter = DataAsset.Create<ChapterData>(desc.Name);
            foreach (var levelDesc in desc.Levels)
            {
                var level = DataAsset.Create<LevelData>(levelDesc.Name);
                level.isLooped = levelDesc.Looped;
                level.levelTemplate = LevelTemplateBuilder.Build(world, levelDesc, pieceBuilder);
                chapter.subLevels.Add(level);
            }
            chapters[i] = chapter;
        }
        bank.chapters = chapters;
        return bank;
    }

    /// <summary>A level loader on a new object, wired to <paramref name="bank"/>; it initialises the bank when it wakes.</summary>
    public static LevelLoader CreateLoader(World world, LevelsBank bank, SceneObject? parent = null)
    {
        var obj = world.CreateObject("Level Loader", parent);
        // Awake would run inside AddComponent, before the bank is set: keep the object off while wiring.
        obj.SetActive(false);
        var loader = obj.AddComponent<LevelLoader>();
        loader.levelsBank = bank;
        obj.SetActive(true);
        return loader;
    }
}
