using Jitter2.Collision;
using Jitter2.LinearMath;
using SnipRun.Engine.Core;

namespace SnipRun.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>A trigger and a collider it overlaps, the lower instance id first.</summary>
    private readonly record struct Pair(Collider A, Collider B)
    {
        public static Pair Of(Collider x, Collider y) => x.InstanceId < y.InstanceId ? new Pair(x, y) : new Pair(y, x);

        public static int Compare(Pair p, Pair q)
        {
            var c = p.A.InstanceId.CompareTo(q.A.InstanceId);
            return c != 0 ? c : p.B.InstanceId.CompareTo(q.B.InstanceId);
        }
    }

    private static readonly Comparison<Pair> PairOrder = Pair.Compare;

    // Overlaps are recomputed from scratch each step (not taken from contacts), so sleeping bodies stay inside,
    // and removed or teleported ones leave, without relying on the solver to report it.
    private List<Pair> touching = [];
    private List<Pair> touchingNext = [];
    private readonly List<Pair> entered = [];
    private readonly List<Pair> exited = [];
    private readonly List<IDynamicTreeProxy> triggerCandidates = [];

    /// <summary>How many trigger overlaps were counted at the last step.</summary>
    public int TriggerPairCount => touching.Count;

    /// <summary>How many shapes the trigger pass looked at in the last step to find those overlaps.</summary>
    public int TriggerCandidateCount { get; private set; }

    private void UpdateTriggers()
    {
        touchingNext.Clear();
        TriggerCandidateCount = 0;
        // Only what moves is asked: a static trigger meets only colliders that move, so it is found from their
        // side, and a crowd of static triggers costs nothing while nothing moves among them.
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.IsStatic)
                continue;
            var colliders = body.Colliders;
            for (var j = 0; j < colliders.Count; j++)
            {
                var collider = colliders[j];
                if (collider.Shape is { } shape && IsLive(collider, shape))
                    FindTouching(collider, shape);
            }
        }
        touchingNext.Sort(PairOrder);
        RemoveAdjacentDuplicates(touchingNext);
        Diff(touching, touchingNext);
        (touching, touchingNext) = (touchingNext, touching);
        touchingNext.Clear();

        // Exits first, so that a collider swapping triggers leaves one before it enters the next.
        for (var i = 0; i < exited.Count; i++)
            Notify(exited[i], enter: false);
        for (var i = 0; i < entered.Count; i++)
            Notify(entered[i], enter: true);
        exited.Clear();
        entered.Clear();
    }

    /// <summary>
    /// The overlaps of a collider on a moving body: a trigger with everything it meets, any other collider
    /// with the static triggers it is in (moving triggers find it themselves).
    /// </summary>
    private void FindTouching(Collider self, ColliderShape shape)
    {
        var bounds = shape.WorldBoundingBox;
        triggerCandidates.Clear();
        jitter.DynamicTree.Query(triggerCandidates, in bounds);
        TriggerCandidateCount += triggerCandidates.Count;
        var body = shape.RigidBody;
        var isTrigger = self.IsTrigger;
        JVector position = body.Position;
        JQuaternion orientation = body.Orientation;
        var layer = self.SceneObject.Layer;
        for (var i = 0; i < triggerCandidates.Count; i++)
        {
            if (triggerCandidates[i] is not ColliderShape other || ReferenceEquals(other, shape))
                continue;
            var collider = other.Owner;
            if (!IsLive(collider, other) || collider.Body == self.Body)
                continue;
            if (!isTrigger && !(collider.IsTrigger && collider.Body!.IsStatic))
                continue;
            if (!LayersCollide(layer, collider.SceneObject.Layer))
                continue;
            var otherBody = other.RigidBody;
            var otherPosition = otherBody.Position;
            var otherOrientation = otherBody.Orientation;
            if (NarrowPhase.Overlap(in shape, in other, in orientation, in otherOrientation, in position, in otherPosition))
                touchingNext.Add(Pair.Of(self, collider));
        }
        triggerCandidates.Clear();
    }

    private static void RemoveAdjacentDuplicates(List<Pair> pairs)
    {
        // Two triggers overlapping each other are found from both sides.
        var write = 0;
        for (var read = 0; read < pairs.Count; read++)
        {
            if (write > 0 && pairs[write - 1] == pairs[read])
                continue;
            pairs[write++] = pairs[read];
        }
        pairs.RemoveRange(write, pairs.Count - write);
    }

    /// <summary>Both lists are sorted; a merge gives what left and what arrived, in pair order.</summary>
    private void Diff(List<Pair> before, List<Pair> after)
    {
        int i = 0, j = 0;
        while (i < before.Count || j < after.Count)
        {
            if (j == after.Count)
                exited.Add(before[i++]);
            else if (i == before.Count)
                entered.Add(after[j++]);
            else
            {
                var c = Pair.Compare(before[i], after[j]);
                if (c < 0)
                    exited.Add(before[i++]);
                else if (c > 0)
                    entered.Add(after[j++]);
                else
                {
                    i++;
                    j++;
                }
            }
        }
    }

    private void Notify(Pair pair, bool enter)
    {
        Send(pair.A, pair.B, enter);
        Send(pair.B, pair.A, enter);
    }

    /// <summary>Calls the behaviours of the collider's object, and of its rigid body's object when that is another.</summary>
    private void Send(Collider self, Collider other, bool enter)
    {
        var obj = self.SceneObject;
        SendTo(obj, other, enter);
        if (self.Body?.Owner is { } rb && rb.SceneObject != obj)
            SendTo(rb.SceneObject, other, enter);
    }

    private void SendTo(SceneObject obj, Collider other, bool enter)
    {
        if (!obj.IsAlive)
            return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour behaviour || !behaviour.IsActiveAndEnabled)
                continue;
            try
            {
                if (enter)
                    behaviour.CallTriggerEnter(other);
                else
                    behaviour.CallTriggerExit(other);
            }
            catch (Exception ex)
            {
                owner.ReportFailure(behaviour, enter ? "OnTriggerEnter" : "OnTriggerExit", ex);
            }
        }
    }
}
