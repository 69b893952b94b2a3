using SnipRun.Engine.Core;

namespace SnipRun.Engine.Ui;

/// <summary>
/// Settings for a whole subtree: alpha multiplies down through nested groups; a group that is not
/// interactable, or does not block raycasts, makes its whole subtree so.
/// </summary>
public sealed class UiGroup : Behaviour
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false the subtree still covers the pointer but receives no pointer events.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false the subtree's graphics let the pointer through to what lies below.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Starts afresh instead of combining with the groups above.</summary>
    public bool IgnoreParentGroups { get; set; }
}
