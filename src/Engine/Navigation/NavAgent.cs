using System.Numerics;
using SnipRun.Engine.Core;

namespace SnipRun.Engine.Navigation;

/// <summary>
/// Something that finds its way over a <see cref="NavSurface"/> (the one set, else the first active one of the
/// world). It can be put down at a point and asked for a way to a destination, kept in <see cref="Path"/>.
/// A disabled agent computes nothing and keeps the path it had, so readers see the last way found. With
/// <see cref="MoveAlongPath"/> it also walks its path at <see cref="Speed"/>; left off, something else (a
/// physics body) does the moving and the agent only plans.
/// </summary>
public sealed partial class NavAgent : Behaviour
{
    private NavSurface? surface;

    /// <summary>The surface to plan on; null looks up the first active one when first needed.</summary>
    public NavSurface? Surface
    {
        get => surface is { IsAlive: true } ? surface : surface = World.FindFirstActive<NavSurface>();
        set => surface = value;
    }

    /// <summary>The agent's own way, from its last <see cref="SetDestination"/>. Read it; the agent fills it.</summary>
    public NavPath Path { get; } = new();

    public bool HasPath => Path.Count > 0;

    /// <summary>The destination last asked for, as given.</summary>
    public Vector3 Destination { get; private set; }

    public Vector3 Position => Transform.Position;

    /// <summary>
    /// Puts the agent at <paramref name="point"/>, moved sideways onto the nearest walkable point (its height is
    /// kept). An enabled agent drops its own path, which started elsewhere; a disabled one keeps it. False when
    /// there is no walkable floor; the agent is then put at the point as given.
    /// </summary>
    public bool Warp(Vector3 point)
    {
        var nearest = point;
        var onFloor = Surface is { } s && s.SamplePosition(point, out nearest);
        if (onFloor)
            point = new Vector3(nearest.X, point.Y, nearest.Z);
        Transform.Position = point;
        if (IsActiveAndEnabled)
            ResetPath();
        return onFloor;
    }

    /// <summary>Plans the agent's own way from where it stands; false (and no path) when there is none.</summary>
    public bool SetDestination(Vector3 destination)
    {
        if (!IsActiveAndEnabled)
            return false;
        Destination = destination;
        var found = CalculatePath(destination, Path);
        ResetSteering();
        return found;
    }

    /// <summary>
    /// Fills <paramref name="path"/> with a way from the agent's position to <paramref name="destination"/>,
    /// leaving the agent's own path alone. False when there is none; a disabled agent leaves
    /// <paramref name="path"/> as it was and returns false.
    /// </summary>
    public bool CalculatePath(Vector3 destination, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!IsActiveAndEnabled)
            return false;
        if (Surface is not { } s)
        {
            path.Clear();
            return false;
        }
        return s.FindPath(Transform.Position, destination, path) != NavPathStatus.NoPath;
    }

    /// <summary>Forgets the agent's own path.</summary>
    public void ResetPath()
    {
        Path.Clear();
        ResetSteering();
    }
}
