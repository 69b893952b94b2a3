using SnipRun.Engine.Core;

namespace SnipRun.Engine.Animation;

/// <summary>
/// The world's animation phase: advances every enabled clip player and state machine once a frame, right
/// after tweens, in the order they were enabled, so a clip wins over a tween on the same property and
/// LateUpdate sees the frame's pose. One per world (<c>world.GetService&lt;AnimationSystem&gt;()</c>).
/// Steady frames allocate nothing.
/// </summary>
public sealed class AnimationSystem
{
    private readonly List<IAnimated?> members = new(64);
    private bool advancing;
    private bool hasGaps;

    /// <summary>Enabled players and state machines.</summary>
    public int Count { get; private set; }

    public void Advance(float scaledDeltaTime, float unscaledDeltaTime)
    {
        advancing = true;
        try
        {
            // Members enabled during the pass are appended beyond this count and move from the next frame.
            var count = members.Count;
            for (var i = 0; i < count; i++)
            {
                var member = members[i];
                if (member is null)
                    continue;
                try
                {
                    member.Advance(member.UseUnscaledTime ? unscaledDeltaTime : scaledDeltaTime);
                }
                catch (Exception ex) when (member is Component component)
                {
                    component.World.ReportFailure(component, "animation", ex);
                }
            }
        }
        finally
        {
            advancing = false;
            if (hasGaps)
                Compact();
        }
    }

    internal void Add(IAnimated member)
    {
        members.Add(member);
        Count++;
    }

    internal void Remove(IAnimated member)
    {
        var index = members.IndexOf(member);
        if (index < 0)
            return;
        // Leave a gap while advancing so the pass keeps its indices; close it afterwards, keeping the order.
        members[index] = null;
        Count--;
        hasGaps = true;
        if (!advancing)
            Compact();
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < members.Count; read++)
        {
            if (members[read] is { } member)
                members[write++] = member;
        }
        members.RemoveRange(write, members.Count - write);
        hasGaps = false;
    }
}
