using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Physics;
using SnipRun.Game.Cameras;

namespace SnipRun.Game.Content.Map;

/// <summary>
/// Keeps the view over the map: once the player lets go, a rig that has glided past the map's edge is pulled
/// back inside by its body's velocity, like a spring, so a hard fling never leaves an empty sky. Inside the
/// area, and while a finger is down, it does nothing.
/// </summary>
public sealed class MapBounds : Behaviour
{
    public ScrollManager? scroll;
    public Rigidbody? body;

    /// <summary>The area (x, z) the rig's centre may rest in.</summary>
    public Vector2 min;
    public Vector2 max;

    /// <summary>Velocity per world unit past the edge.</summary>
    public float pull = 5f;

    protected override void LateUpdate()
    {
        if (scroll is null || body is null || scroll.isScrolling || scroll.isZooming)
            return;
        var p = Transform.Position;
        var inside = Vector2.Clamp(new Vector2(p.X, p.Z), min, max);
        var outX = inside.X - p.X;
        var outZ = inside.Y - p.Z;
        if (outX == 0f && outZ == 0f)
            return;
        var v = body.Velocity;
        body.Velocity = new Vector3(outX != 0f ? outX * pull : v.X, v.Y, outZ != 0f ? outZ * pull : v.Z);
    }
}
