using System.Numerics;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;

namespace SnipRun.Game.Meshes;

/// <summary>Where editor drawing goes: a colour and line segments.</summary>
public interface IGizmoDrawer
{
    Color Color { get; set; }

    void DrawLine(Vector3 from, Vector3 to);
}

/// <summary>Editor-only drawing helpers; nothing calls them while the game runs.</summary>
public static class Gizmosfs
{
    private const float Tau = 6.2831855f;

    /// <summary>A closed polygon through <paramref name="detail"/> points of a circle in the frame's XY plane.</summary>
    public static void DrawWireCircle(IGizmoDrawer drawer, Vector3 pos, Quaternion rot, float radius, int detail = 32)
    {
        ArgumentNullException.ThrowIfNull(drawer);
        if (detail < 1)
            return;
        var first = Corner(0);
        var previous = first;
        for (var k = 1; k < detail; k++)
        {
            var point = Corner(k);
            drawer.DrawLine(previous, point);
            previous = point;
        }
        drawer.DrawLine(previous, first);

        Vector3 Corner(int k)
        {
            var angle = Tau * k / detail;
            return pos + Vector3.Transform(new Vector3(radius * MathF.Cos(angle), radius * MathF.Sin(angle), 0f), rot);
        }
    }

    public static void DrawOrientedPoint(IGizmoDrawer drawer, OrientedPoint op)
    {
        ArgumentNullException.ThrowIfNull(drawer);
        _ = op;
        drawer.Color = Color.White;
    }
}
