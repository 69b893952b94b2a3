using System.Numerics;
using SnipRun.Game.Run;

namespace SnipRun.Game.Tests.Run;

/// <summary>
/// An obstacle that records what the scissors ask of it. A cut disables its collider, as a real split does,
/// unless <see cref="KeepsCollider"/> (a body that can be trimmed again).
/// </summary>
internal sealed class ProbeObstacle : Obstacle
{
    public bool KeepsCollider;
    public readonly List<(Vector3 Position, Vector3 Normal, Vector3 Direction)> Cuts = [];
    public readonly List<Vector3> HardCuts = [];
    public int Starts;
    public int Stops;

    public override void Sliced(Vector3 slicePos, Vector3 sliceNormal, Vector3 direction)
    {
        Cuts.Add((slicePos, sliceNormal, direction));
        if (!KeepsCollider && myCollider is not null)
            myCollider.Enabled = false;
    }

    public override void HardCutted(Vector3 cuttingPos) => HardCuts.Add(cuttingPos);

    public override void StartHardCutted() => Starts++;

    public override void StopHardCutted() => Stops++;
}
