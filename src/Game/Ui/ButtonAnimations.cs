using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;

namespace SnipRun.Game.Ui;

/// <summary>Whether pressing a button enlarges it or shrinks it.</summary>
public enum ScaleWay
{
    Decrease = 0,
    Increase = 1,
}

/// <summary>
/// How buttons move, shared by every button that holds it: the squash or swell of a press and its release, and
/// the idle pulse. <see cref="animStrength"/> is the factor of both: a press scales by it (or by its inverse),
/// and the pulse runs from the rest scale divided by it to the rest scale times it, shaped by
/// <see cref="loopCurve"/>.
/// </summary>
public sealed class ButtonAnimations : DataAsset
{
    public float animStrength = 1.1f;
    public bool inputAnim = true;
    public float downAnimDuration = 0.1f;
    public ScaleWay scaleWay = ScaleWay.Increase;
    public Ease downEaseType = Ease.OutQuad;
    public float upAnimDuration = 0.1f;
    public Ease upEaseType = Ease.OutQuad;
    public bool loopAnim = true;

    /// <summary>Interpolation factor over one pulse's normalized time; a curve that rises and falls back makes a pulse.</summary>
    public Curve? loopCurve;

    /// <summary>Seconds of one pulse.</summary>
    public float duration = 1f;

    /// <summary>Seconds of rest before each pulse.</summary>
    public float interval = 1f;

    /// <summary>How far a Back release swings past the rest scale (the ease's overshoot; the standard one swings about 10%).</summary>
    public float upEaseOvershoot = Easing.DefaultOvershoot;

    /// <summary>Animates and times the blocking delay in real time, for buttons on a pause screen.</summary>
    public bool useUnscaledTime;
}
