using System.Numerics;
using SnipRun.Engine.Core;

namespace SnipRun.Game.Meshes;

/// <summary>
/// A road made of the road segments among its children. Rebuilds every segment mesh when created and every
/// frame, so moving a station reshapes the road at once; the second texture channel runs 0 → 1 over the
/// whole chain.
/// </summary>
public sealed class RoadChain : Behaviour
{
    private const int ArcLengthPrecision = 16;

    public Mesh2D? mesh2D;
    public bool loop;
    public float edgeLoopsPerMeter = 2f;
    public UVMode uvMode = UVMode.TiledDeltaCompensated;

    // Reused every frame so the rebuild allocates nothing.
    private readonly List<RoadSegment> allSegments = [];
    private readonly List<RoadSegment> validSegments = [];
    private readonly List<RoadSegment> otherSegments = [];
    private readonly List<float> lengths = [];
    private readonly OrientedCubicBezier3D scratchCurve = new();

    protected override void Awake() => UpdateMeshes();

    protected override void Update() => UpdateMeshes();

    public void UpdateMeshes()
    {
        SceneObject.GetComponentsInChildren(allSegments);
        validSegments.Clear();
        otherSegments.Clear();
        lengths.Clear();
        for (var i = 0; i < allSegments.Count; i++)
        {
            var segment = allSegments[i];
            (segment.HasValidNextPoint ? validSegments : otherSegments).Add(segment);
        }

        var total = 0f;
        for (var i = 0; i < validSegments.Count; i++)
        {
            var length = validSegments[i].FillBezier(Space.Self, scratchCurve).GetArcLength(ArcLengthPrecision);
            lengths.Add(length);
            total += length;
        }

        var a = 0f;
        for (var i = 0; i < validSegments.Count; i++)
        {
            var b = a + lengths[i];
            validSegments[i].UpdateMesh(new Vector2(a / total, b / total));
            a = b;
        }
        for (var i = 0; i < otherSegments.Count; i++)
            otherSegments[i].UpdateMesh(Vector2.Zero);
    }
}
