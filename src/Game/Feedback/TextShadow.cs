using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Ui;

namespace SnipRun.Game.Feedback;

/// <summary>
/// A dark copy of a label drawn just behind it, so light text reads on the light sheet. It follows the
/// label's text and size and fades with it, late in each frame.
/// </summary>
public sealed class TextShadow : Behaviour
{
    public Text? source;
    public Text? shadow;
    public Color shadowColor = new(0.12f, 0.08f, 0.12f, 0.8f);

    protected override void Awake() => shadow ??= GetComponent<Text>();

    protected override void LateUpdate()
    {
        if (source is null || shadow is null)
            return;
        shadow.Value = source.Value;
        shadow.FontSize = source.FontSize;
        shadow.Color = shadowColor.WithAlpha(shadowColor.A * source.Color.A);
    }
}
