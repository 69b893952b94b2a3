using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;

namespace SnipRun.Engine.Ui;

/// <summary>Something drawn in a UI rect. A raycast target also catches the pointer over its rect.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    /// <summary>The rect this graphic fills; added with the graphic when the object has none.</summary>
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() is null)
            AddComponent<RectTransform>();
    }
}

/// <summary>Clips what its descendants draw, and where they catch the pointer, to its own rect.</summary>
public sealed class RectMask : Behaviour
{
}
