/*
 * Reshapes a parameter t by polynomial; each curve keeps 0 and 1 fixed, unlisted values stay
 * linear.
 */
namespace SnipRun.Game.Meshes;

public static class EaseExtensions
{
    public static float GetEased(this BezierCurve ease, float t) => ease switch
    {
        BezierCurve.InOut => 3f * t * t - 2f * t * t * t,
        BezierCurve.Out => 2f * t - t * t,
        BezierCurve.In => t * t,
        _ => t,
    };
}
