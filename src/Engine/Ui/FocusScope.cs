using SnipRun.Engine.Core;

namespace SnipRun.Engine.Ui;

/// <summary>
/// Marks a panel whose buttons the keyboard and the gamepad navigate while it is open. Of the open scopes, the
/// one on the canvas drawn last (highest sort order, then opened last) has the focus; its
/// <see cref="OnBack"/> answers Esc and pad B. A scope inside another keeps its own elements to itself.
/// </summary>
public sealed class FocusScope : Behaviour
{
    private bool isOpen;

    /// <summary>Opening it again makes it the most recent of the open scopes.</summary>
    public bool IsOpen
    {
        get => isOpen;
        set
        {
            if (value && !isOpen && IsAlive)
                Sequence = World.Ui.Focus.NextSequence();
            isOpen = value;
        }
    }

    /// <summary>The element (a component implementing <see cref="IFocusable"/>) focused when the scope gets the focus; else the first one.</summary>
    public Component? DefaultFocus { get; set; }

    /// <summary>"Back": Esc or pad B while this scope has the focus (close, resume, ...).</summary>
    public BoundEvent OnBack { get; } = new();

    internal int Sequence { get; private set; }

    protected override void OnEnable() => World.Ui.Focus.Register(this);

    protected override void OnDisable() => World.Ui.Focus.Unregister(this);
}
