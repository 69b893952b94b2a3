using SnipRun.Engine.Core;

namespace SnipRun.Game.Ui;

/// <summary>The settings' reset buttons: wipe every stored preference and start the scene again, or only restart it.</summary>
public sealed class Reset : Behaviour
{
    /// <summary>
    /// Deletes every preference (level, money, best score, switches: all of it) and saves the empty set in one
    /// write before the scene reloads, so a crash leaves either the old preferences or none, never a mix.
    /// </summary>
    public void RESET_PLAYER_PREFS()
    {
        var world = World;
        var prefs = world.Preferences;
        prefs.DeleteAll();
        prefs.Save();
        world.Scenes.ReloadActive();
    }

    public void RELOAD() => World.Scenes.ReloadActive();
}
