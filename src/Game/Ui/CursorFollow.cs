using SnipRun.Engine.Core;
using SnipRun.Engine.Ui;

namespace SnipRun.Game.Ui;

/// <summary>A marker that follows the pointer: every frame its rect's pivot is put under the pointer.</summary>
public sealed class CursorFollow : Behaviour
{
    public RectTransform? rt;

    protected override void Update()
    {
        if (rt is not null)
            rt.AnchoredPosition = rt.AnchoredPositionFor(World.Input.PointerPosition);
    }
}
