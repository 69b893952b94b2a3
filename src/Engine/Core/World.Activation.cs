namespace SnipRun.Engine.Core;

public sealed partial class World
{
    private readonly List<SceneObject> heldRoots = [];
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

    internal void ReleaseActivation()
    {
        if (holdDepth == 0 || --holdDepth > 0)
            return;
        // Roots wake in creation order; a root created while waking others is not held.
        for (var i = 0; i < heldRoots.Count; i++)
        {
            if (heldRoots[i].IsAlive)
                heldRoots[i].ReleaseHold();
        }
        heldRoots.Clear();
    }

    public readonly struct ActivationHold(World world) : IDisposable
    {
        public void Dispose() => world.ReleaseActivation();
    }
}
