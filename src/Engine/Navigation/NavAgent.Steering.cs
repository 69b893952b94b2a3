using System.Numerics;

namespace SnipRun.Engine.Navigation;

public sealed partial class NavAgent
{
    private int nextCorner = 1;
    private float speed = 3.5f;
    private float stoppingDistance;

    /// <summary>Walk the path each frame; off by default, for agents that only plan.</summary>
    public bool MoveAlongPath { get; set; }

    /// <summary>Units per second along the path.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>The agent stops this far (along the way) from the end of its path.</summary>
    public float StoppingDistance
    {
        get => stoppingDistance;
        set => stoppingDistance = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>The index in <see cref="Path"/> of the corner the agent heads for.</summary>
    public int NextCorner => nextCorner;

    /// <summary>Movement of the last frame per second; zero when it did not walk.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Distance left along the path, on the floor plane; zero without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath || nextCorner >= Path.Count)
                return 0f;
            var corners = Path.Corners;
            var total = Flat(Transform.Position, corners[nextCorner]);
            for (var i = nextCorner + 1; i < corners.Length; i++)
                total += Flat(corners[i - 1], corners[i]);
            return total;
        }
    }

    /// <summary>True once the agent has walked its path to within the stopping distance.</summary>
    public bool HasArrived => HasPath && RemainingDistance <= stoppingDistance;

    protected override void Update()
    {
        Velocity = Vector3.Zero;
        var dt = World.Time.DeltaTime;
        if (!MoveAlongPath || !HasPath || !(dt > 0f))
            return;
        var budget = MathF.Min(speed * dt, RemainingDistance - stoppingDistance);
        if (!(budget > 0f))
            return;
        var start = Transform.Position;
        var position = start;
        var corners = Path.Corners;
        // Only the floor-plane position moves: the agent keeps its own height.
        while (budget > 0f && nextCorner < corners.Length)
        {
            var target = new Vector3(corners[nextCorner].X, position.Y, corners[nextCorner].Z);
            var distance = Vector3.Distance(position, target);
            if (distance <= budget)
            {
                position = target;
                budget -= distance;
                nextCorner++;
            }
            else
            {
                position += (target - position) * (budget / distance);
                budget = 0f;
            }
        }
        Transform.Position = position;
        Velocity = (position - start) / dt;
    }

    private void ResetSteering()
    {
        nextCorner = 1;
        Velocity = Vector3.Zero;
    }

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
