using SnipRun.Engine.Core;

namespace SnipRun.Game.Content.Workshop;

/// <summary>The props that change during a task: the roll to take, the cutter's blade, the cut sheets, the money.</summary>
internal sealed record Stations(Stations.RackProps RightRack, Stations.RackProps LeftRack, Stations.CutterProps Cutter, Stations.TillProps Till)
{
    public sealed record RackProps(Transform Roll);

    public sealed record CutterProps(Transform Roll, Transform Sheets, Transform Blade);

    public sealed record TillProps(Transform Money);
}
