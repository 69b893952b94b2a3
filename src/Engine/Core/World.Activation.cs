namespace SnipRun.Engine.Core;

public sealed partial class World
{
    private readonly List<SceneObject> heldRoots = [];
    private readonly List<SceneObject> activationBatch = [];
    private int holdDepth;

    /// <summary>
    /// Holds the activation of new root objects until the returned scope ends, so a builder can create objects
    /// and set their fields before any Awake or OnEnable runs. Scene loads build inside one.
    /// </summary>
    public ActivationHold HoldActivation()
    {
        holdDepth++;
        return new ActivationHold(this);
    }

    internal bool IsHoldingActivation => holdDepth > 0;

    internal void AddHeldRoot(SceneObject root) => heldRoots.Add(root);

    /// <summary>Objects whose state changed and whose calls have yet to run; batches nest as a stack.</summary>
    internal List<SceneObject> ActivationBatch => activationBatch;

    internal int BeginActivation() => activationBatch.Count;

    /// <summary>
    /// Runs the calls of the objects marked since <paramref name="start"/>, parents before children. Calls may
    /// start batches of their own; those go above this one's end and are gone again when they return.
    /// </summary>
    internal void EndActivation(int start)
    {
        var end = activationBatch.Count;
        try
        {
            for (var i = start; i < end; i++)
                activationBatch[i].RunActivationCalls();
        }
        finally
        {
            activationBatch.RemoveRange(start, activationBatch.Count - start);
        }
    }

    internal void ReleaseActivation()
    {
        if (holdDepth == 0 || --holdDepth > 0)
            return;
        // Every held tree is active before anything wakes, so a look-up in Awake finds the whole scene. A root
        // created while waking the others is not held.
        for (var i = 0; i < heldRoots.Count; i++)
            heldRoots[i].ClearHold();
        var start = BeginActivation();
        for (var i = 0; i < heldRoots.Count; i++)
        {
            if (heldRoots[i].IsAlive)
                heldRoots[i].MarkActive(activationBatch);
        }
        heldRoots.Clear();
        EndActivation(start);
    }

    public readonly struct ActivationHold(World world) : IDisposable
    {
        public void Dispose() => world.ReleaseActivation();
    }
}
