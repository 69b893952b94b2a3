using System.Numerics;
using SnipRun.Engine.Core;

namespace SnipRun.Engine.Constraints;

/// <summary>A transform to follow and its share among the sources.</summary>
public readonly record struct ConstraintSource(Transform? Source, float Weight = 1f);

/// <summary>
/// Keeps an object at the weighted mean of its sources' world positions plus <see cref="Offset"/>, after
/// everything else has moved (late in the frame). <see cref="Weight"/> blends from <see cref="RestPosition"/>
/// (0) to the constrained position (1). Switched off, the object is left where it is; switching it on takes the
/// object's position then as its rest. Sources that are gone or weigh nothing are skipped; with none left, the
/// object is left alone. Only the axes switched on are written.
/// </summary>
public sealed class PositionConstraint : Behaviour
{
    private readonly List<ConstraintSource> sources = [];
    private float weight = 1f;
    private bool constraintActive = true;

    /// <summary>Whether the constraint moves the object; switching it on takes the current position as the rest.</summary>
    public bool ConstraintActive
    {
        get => constraintActive;
        set
        {
            if (value && !constraintActive && IsAlive)
                RestPosition = Transform.Position;
            constraintActive = value;
        }
    }

    /// <summary>0 leaves the object at its rest, 1 puts it on the constrained position; clamped to [0, 1].</summary>
    public float Weight
    {
        get => weight;
        set => weight = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Added, in world space, to the sources' weighted mean.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>Where the object sits at weight 0; taken from the object when it comes alive and when switched on.</summary>
    public Vector3 RestPosition { get; set; }

    public bool AffectX { get; set; } = true;

    public bool AffectY { get; set; } = true;

    public bool AffectZ { get; set; } = true;

    public int SourceCount => sources.Count;

    /// <summary>Adds a source and returns its index.</summary>
    public int AddSource(Transform source, float sourceWeight = 1f)
    {
        ArgumentNullException.ThrowIfNull(source);
        sources.Add(new ConstraintSource(source, sourceWeight));
        return sources.Count - 1;
    }

    public ConstraintSource GetSource(int index) => sources[index];

    public void SetSource(int index, ConstraintSource source) => sources[index] = source;

    public void RemoveSource(int index) => sources.RemoveAt(index);

    public void ClearSources() => sources.Clear();

    /// <summary>Moves the object now, as the late step does.</summary>
    public void Apply()
    {
        if (!constraintActive || !TryGetSourcePosition(out var target))
            return;
        var goal = Vector3.Lerp(RestPosition, target + Offset, weight);
        var transform = Transform;
        var current = transform.Position;
        var next = new Vector3(AffectX ? goal.X : current.X, AffectY ? goal.Y : current.Y, AffectZ ? goal.Z : current.Z);
        if (next != current)
            transform.Position = next;
    }

    protected override void Awake() => RestPosition = Transform.Position;

    protected override void LateUpdate() => Apply();

    private bool TryGetSourcePosition(out Vector3 position)
    {
        var sum = Vector3.Zero;
        var total = 0f;
        for (var i = 0; i < sources.Count; i++)
        {
            var (source, w) = sources[i];
            if (source is null || !source.SceneObject.IsAlive || !(w > 0f) || !float.IsFinite(w))
                continue;
            sum += source.Position * w;
            total += w;
        }
        position = total > 0f ? sum / total : Vector3.Zero;
        return total > 0f;
    }
}
