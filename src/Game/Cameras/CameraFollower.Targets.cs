/*
 * Edits the target list that LateUpdate reads to place, turn and zoom the view; nothing moves
 * here, and an emptied list leaves the rig where it is.
 */
using SnipRun.Engine.Core;

namespace SnipRun.Game.Cameras;

public sealed partial class CameraFollower
{
    /// <summary>Appends <paramref name="target"/>; with <paramref name="overrideSame"/>, not when it is already followed.</summary>
    public void AddTargets(Transform target, bool overrideSame)
    {
        if (overrideSame && targets.Contains(target))
            return;
        targets.Add(target);
    }

    /// <summary>Appends every transform given, in order, duplicates and all.</summary>
    public void AddTargets(Transform[] target, bool overrideSame)
    {
        for (var i = 0; i < target.Length; i++)
            targets.Add(target[i]);
    }

    /// <summary>
    /// Takes out the first match only, so a target added twice stays followed until a second call;
    /// an absent one changes nothing.
    /// </summary>
    public void RemoveTargets(Transform target) => targets.Remove(target);

    public void RemoveTargets(Transform[] targets)
    {
        for (var i = 0; i < targets.Length; i++)
            this.targets.Remove(targets[i]);
    }

    public void SetTargets(Transform target)
    {
        targets.Clear();
        targets.Add(target);
    }

    public void SetTargets(Transform[] targets)
    {
        // The parameter hides the field, so the followed list is reached through this.
        this.targets.Clear();
        for (var i = 0; i < targets.Length; i++)
            this.targets.Add(targets[i]);
    }
}
