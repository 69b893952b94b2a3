using System.Numerics;
using SnipRun.Engine.Rendering;

namespace SnipRun.Game.Meshes;

/// <summary>
/// One station of a road chain. With a next station it is a cubic Bézier from its own transform to the
/// next one's, handles along both forward axes, and owns the mesh swept along it, in its own local space.
/// </summary>
public sealed class RoadSegment : UniqueMesh
{
    public float tangentLength = 3f;
    public BezierCurve rotationEasing = BezierCurve.InOut;
    public MeshExtruder meshExtruder = new();

    // The curve handed to the extruder each frame, refilled in place.
    private OrientedCubicBezier3D? localCurve;

    public bool HasValidNextPoint => TryGetNextSegment() is not null;

    public bool IsInValidChain => RoadChain is not null;

    /// <summary>The parent's chain component; none without a parent.</summary>
    public RoadChain? RoadChain => Transform.Parent?.SceneObject.GetComponent<RoadChain>().Ref();

    public Mesh2D? Mesh2D => RoadChain?.mesh2D;

    /// <summary>Extrudes this segment's mesh between the given chain coordinates, or drops it without a next station.</summary>
    public void UpdateMesh(Vector2 nrmCoordStartEnd)
    {
        var chain = RoadChain;
        if (chain is not null && TryGetNextSegment() is not null)
        {
            var section = chain.mesh2D ?? throw new InvalidOperationException($"The road chain of {Name} has no mesh2D.");
            var curve = FillBezier(Space.Self, localCurve ??= new OrientedCubicBezier3D());
            meshExtruder.Extrude(Mesh, section, curve, rotationEasing, chain.uvMode, nrmCoordStartEnd,
                chain.edgeLoopsPerMeter, GetTextureAspectRatio());
        }
        else
        {
            DestroyCachedMesh();
        }
    }

    /// <summary>The next sibling's segment, or the first child's when the chain loops; none outside a chain.</summary>
    public RoadSegment? TryGetNextSegment()
    {
        var parent = Transform.Parent;
        var chain = RoadChain;
        if (parent is null || chain is null)
            return null;
        var s = Transform.SiblingIndex;
        if (s + 1 != parent.ChildCount)
            return parent.GetChild(s + 1).SceneObject.GetComponent<RoadSegment>().Ref();
        return chain.loop ? parent.GetChild(0).SceneObject.GetComponent<RoadSegment>().Ref() : null;
    }

    public OrientedCubicBezier3D GetBezierRepresentation(Space space) => FillBezier(space, new OrientedCubicBezier3D());

    /// <summary>Control point i of this segment's curve: 0 and 1 from this station, 2 and 3 from the next.</summary>
    public Vector3 GetControlPoint(int i, Space space)
    {
        var world = space == Space.World;
        switch (i)
        {
            case 0:
                return world ? Transform.Position : Vector3.Zero;
            case 1:
            {
                var handle = new Vector3(0f, 0f, tangentLength);
                return world ? Transform.TransformPoint(handle) : handle;
            }
            case 2:
            {
                var next = NextOrThrow();
                var point = next.Transform.TransformPoint(new Vector3(0f, 0f, -next.tangentLength));
                return world ? point : Transform.InverseTransformPoint(point);
            }
            case 3:
            {
                var point = NextOrThrow().Transform.Position;
                return world ? point : Transform.InverseTransformPoint(point);
            }
            default:
                return Vector3.Zero;
        }
    }

    /// <summary>Up direction at end 0 (this station) or 3 (the next one).</summary>
    public Vector3 GetUpVector(int i, Space space)
    {
        var world = space == Space.World;
        switch (i)
        {
            case 0:
                return world ? Transform.Up : Vector3.UnitY;
            case 3:
            {
                var up = NextOrThrow().Transform.Up;
                return world ? up : Transform.InverseTransformDirection(up);
            }
            default:
                return Vector3.Zero;
        }
    }

    /// <summary>Aspect of the main texture of the renderer's material; 1 without one.</summary>
    public float GetTextureAspectRatio()
    {
        var texture = GetComponent<MeshRenderer>()?.Material.Ref()?.MainTexture;
        return texture is null ? 1f : texture.AspectRatio();
    }

    internal OrientedCubicBezier3D FillBezier(Space space, OrientedCubicBezier3D into)
    {
        into.upStart = GetUpVector(0, space);
        into.upEnd = GetUpVector(3, space);
        for (var i = 0; i < 4; i++)
            into.points[i] = GetControlPoint(i, space);
        return into;
    }

    private RoadSegment NextOrThrow() =>
        TryGetNextSegment() ?? throw new InvalidOperationException($"{Name} has no next station.");
}
