using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Physics;

namespace SnipRun.Engine.Navigation;

/// <summary>
/// A scene's walkable floor: the floor rectangle (given, or the top of a floor box) minus its blockers, laid
/// out as a <see cref="NavGrid"/>. Blockers are the colliders listed, the extra shapes given, and, when asked,
/// every static solid collider of the scene on the blocker layers. The grid is built at the first query and
/// again on <see cref="Rebuild"/>; moving a blocker changes nothing until then.
/// </summary>
public sealed class NavSurface : Behaviour
{
    private readonly List<NavBlocker> shapes = [];
    private readonly List<Collider> found = [];
    private NavQuery? query;

    /// <summary>Corner of least X and Z of the floor (X, Z as the vector's X, Y), when no <see cref="Floor"/> is set.</summary>
    public Vector2 FloorMin { get; set; } = new(-10f, -10f);

    public Vector2 FloorMax { get; set; } = new(10f, 10f);

    public float FloorHeight { get; set; }

    /// <summary>When set, the floor is the top face of this box's world bounds, and it is never a blocker.</summary>
    public BoxCollider? Floor { get; set; }

    public float CellSize { get; set; } = 0.25f;

    public float AgentRadius { get; set; } = 0.5f;

    public float AgentHeight { get; set; } = 2f;

    public float StepHeight { get; set; } = 0.25f;

    /// <summary>Colliders that block, whatever their layer or body.</summary>
    public List<Collider> Blockers { get; } = [];

    /// <summary>Shapes that block without a collider (rectangles, outlines, discs).</summary>
    public List<NavBlocker> ExtraBlockers { get; } = [];

    /// <summary>Also take every active, solid collider of the world without a rigid body, on these layers.</summary>
    public bool CollectSceneColliders { get; set; }

    public int BlockerLayers { get; set; } = Physics.Physics.AllLayers;

    public NavGrid Grid { get; } = new();

    public NavQuery Query => query ??= new NavQuery(Grid);

    public bool IsBuilt => Grid.IsBuilt;

    /// <summary>Lays the grid out again from the floor and blockers as they stand now.</summary>
    public void Rebuild()
    {
        shapes.Clear();
        for (var i = 0; i < Blockers.Count; i++)
            AddCollider(Blockers[i]);
        if (CollectSceneColliders)
        {
            World.FindAllActive(found);
            for (var i = 0; i < found.Count; i++)
            {
                var c = found[i];
                // Moving bodies are obstacles of the moment, not of the floor plan.
                if (!c.IsTrigger && (BlockerLayers & (1 << c.Layer)) != 0 && c.GetComponentInParent<Rigidbody>() is null && !Blockers.Contains(c))
                    AddCollider(c);
            }
            found.Clear();
        }
        shapes.AddRange(ExtraBlockers);

        var (min, max, height) = FloorArea();
        var settings = new NavGridSettings(min, max, CellSize, AgentRadius, height, AgentHeight, StepHeight);
        Grid.Build(in settings, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(shapes));
    }

    /// <inheritdoc cref="NavQuery.FindPath"/>
    public NavPathStatus FindPath(Vector3 start, Vector3 destination, NavPath path)
    {
        EnsureBuilt();
        return Query.FindPath(start, destination, path);
    }

    /// <inheritdoc cref="NavQuery.SamplePosition"/>
    public bool SamplePosition(Vector3 point, out Vector3 nearest)
    {
        EnsureBuilt();
        return Query.SamplePosition(point, out nearest);
    }

    public void EnsureBuilt()
    {
        if (!Grid.IsBuilt)
            Rebuild();
    }

    private void AddCollider(Collider? collider)
    {
        if (collider is null || !collider.IsAlive || ReferenceEquals(collider, Floor))
            return;
        if (NavBlocker.TryFromCollider(collider, out var blocker))
            shapes.Add(blocker);
    }

    private (Vector2 Min, Vector2 Max, float Height) FloorArea()
    {
        if (Floor is not { IsAlive: true } floor)
            return (FloorMin, FloorMax, FloorHeight);
        var box = Matrix4x4.CreateScale(floor.Size) * Matrix4x4.CreateTranslation(floor.Center) * floor.Transform.LocalToWorldMatrix;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (var i = 0; i < 8; i++)
        {
            var p = Vector3.Transform(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f), box);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (new Vector2(min.X, min.Z), new Vector2(max.X, max.Z), max.Y);
    }
}
