using SnipRun.Engine.Core;

namespace SnipRun.Game.Debug;

/// <summary>
/// Whether the game runs inside a level editor. The shipped game never sets either flag; editor tools and
/// tests do.
/// </summary>
public sealed class EditorMode
{
    /// <summary>Running inside the editor: levels keep their pieces laid out every frame.</summary>
    public bool InEditor { get; set; }

    /// <summary>The editor is editing, not playing: level changes that only make sense in play are ignored.</summary>
    public bool IsEditing { get; set; }

    public static EditorMode Current => World.Current.GetService<EditorMode>();
}
