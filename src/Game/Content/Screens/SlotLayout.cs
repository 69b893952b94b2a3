using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Ui;

namespace SnipRun.Game.Content.Screens;

/// <summary>
/// Makes room in a window for a slot that may be shown later (an advertisement's button): while the slot is
/// hidden the window is <see cref="space"/> units shorter and the rects below the slot sit that much higher;
/// showing the slot opens the gap and grows the window. The rects are anchored to the window's top, so the
/// parts above the slot stay where they are.
/// </summary>
public sealed class SlotLayout : Behaviour
{
    public SceneObject? slot;
    public RectTransform? window;

    /// <summary>The rects under the slot, placed as they sit with the slot hidden.</summary>
    public RectTransform[] below = [];

    /// <summary>Canvas units the slot takes up, its gap included.</summary>
    public float space;

    private Vector2[] collapsed = [];
    private Vector2 collapsedSize;
    private int applied = -1;

    protected override void Awake()
    {
        collapsed = new Vector2[below.Length];
        for (var i = 0; i < below.Length; i++)
            collapsed[i] = below[i].AnchoredPosition;
        collapsedSize = window?.SizeDelta ?? Vector2.Zero;
        Apply();
    }

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        var open = slot is { ActiveSelf: true } ? 1 : 0;
        if (open == applied)
            return;
        applied = open;
        var shift = open * space;
        for (var i = 0; i < below.Length; i++)
            below[i].AnchoredPosition = collapsed[i] - new Vector2(0f, shift);
        if (window is not null)
            window.SizeDelta = collapsedSize + new Vector2(0f, shift);
    }
}
