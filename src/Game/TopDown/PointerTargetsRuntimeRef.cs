using SnipRun.Engine.Core;

namespace SnipRun.Game.TopDown;

/// <summary>
/// The registry of open task places, shared by the places, the tracker and its manager. The two lists run in
/// parallel: a place and whether it wants a path with a dotted trail.
/// </summary>
public sealed class PointerTargetsRuntimeRef : DataAsset
{
    public List<Transform> currentTargets = [];
    public List<bool> isPathTargets = [];

    public void Init()
    {
        currentTargets.Clear();
        isPathTargets.Clear();
    }

    public void AddPointerTarget(Transform newIndicator, bool needPath)
    {
        currentTargets.Add(newIndicator);
        isPathTargets.Add(needPath);
    }

    /// <summary>Removes the first registration of <paramref name="newIndicator"/>; nothing when it has none.</summary>
    public void RemovePointerTarget(Transform newIndicator)
    {
        var index = currentTargets.IndexOf(newIndicator);
        if (index < 0)
            return;
        currentTargets.RemoveAt(index);
        if (index < isPathTargets.Count)
            isPathTargets.RemoveAt(index);
    }
}
