using SnipRun.Engine.Core;

namespace SnipRun.Game.Meshes;

/// <summary>
/// Extrudes a trail behind its object: one edge loop per call of <see cref="CreateNewEdgeLoop"/>, the newest
/// loop kept on this object's pose. Loops and holders live in the generator's lists until
/// <see cref="DestroyMeshes"/>.
/// </summary>
public sealed class MeshGenerator : Behaviour
{
    public MeshHolder? meshHolderTemplate;
    public EdgeLoopController? edgeLoopControllerTemplate;
    public int currentID;
    public List<EdgeLoopController> edgeLoopControllers = [];
    public List<MeshHolder> bridges = [];
    public bool meshStarted;

    // Loops of earlier trails, kept inactive for the next ones: a run then adds its loop each frame without
    // creating objects.
    private readonly LoopPool spareLoops = new();

    public int SpareLoopCount => spareLoops.Count;

    /// <summary>Creates loops ahead of time (a loading moment), so that many loops later cost no allocation.</summary>
    public void Prewarm(int loops)
    {
        var template = edgeLoopControllerTemplate
                       ?? throw new InvalidOperationException($"{Name} has no edgeLoopControllerTemplate.");
        while (spareLoops.Count < loops)
        {
            var loop = Instantiate(template);
            // Sized now, so that the loop's first use allocates nothing either.
            var vertices = loop.mesh2D?.VertexCount ?? 0;
            loop.verticesAssigned = new int[vertices];
            loop.verticesPos = new System.Numerics.Vector3[vertices];
            loop.SceneObject.SetActive(false);
            spareLoops.Push(loop);
        }
    }

    /// <summary>Starts a mesh with its first loop.</summary>
    public void CreateNewMesh()
    {
        var template = meshHolderTemplate ?? throw new InvalidOperationException($"{Name} has no meshHolderTemplate.");
        var holder = Instantiate(template);
        holder.CreateMesh();
        // Room for as many loops as are waiting, so the trail's lists do not grow during the run.
        edgeLoopControllers.EnsureCapacity(spareLoops.Count);
        if (edgeLoopControllerTemplate?.mesh2D is { } section)
            holder.Reserve(Math.Max(spareLoops.Count, 1) * section.VertexCount, Math.Max(spareLoops.Count, 1) * section.LineCount * 3);
        bridges.Add(holder);
        SpawnLoop(holder, 0);
        meshStarted = true;
        currentID = 1;
    }

    /// <summary>Appends a loop to the newest mesh.</summary>
    public void CreateNewEdgeLoop()
    {
        if (bridges.Count == 0)
            throw new InvalidOperationException($"{Name}: CreateNewMesh() must run before CreateNewEdgeLoop().");
        SpawnLoop(bridges[^1], currentID);
        currentID += 1;
    }

    /// <summary>Adds a last loop and stops following; the mesh stays.</summary>
    public void CloseMesh()
    {
        if (!meshStarted)
            return;
        CreateNewEdgeLoop();
        meshStarted = false;
    }

    public void DestroyMeshes()
    {
        for (var i = 0; i < bridges.Count; i++)
            Destroy(bridges[i].SceneObject);
        bridges.Clear();
        // Loops go back to the spare stack rather than away: the next trail reuses them.
        for (var i = 0; i < edgeLoopControllers.Count; i++)
        {
            var loop = edgeLoopControllers[i];
            if (!loop.IsAlive)
                continue;
            loop.bridge = null;
            loop.SceneObject.SetActive(false);
            spareLoops.Push(loop);
        }
        edgeLoopControllers.Clear();
    }

    // Late, so the loop appended during this frame's updates is placed before it is first uploaded, and the
    // follow rewrites only vertices the renderer has not taken yet.
    protected override void LateUpdate()
    {
        if (meshStarted && edgeLoopControllers.Count > 0)
            edgeLoopControllers[^1].Move(Transform.Position, Transform.Rotation);
    }

    private EdgeLoopController? TakeSpareLoop()
    {
        while (spareLoops.TryPop(out var loop))
        {
            if (!loop.IsAlive)
                continue;
            loop.SceneObject.SetActive(true);
            return loop;
        }
        return null;
    }

    private void SpawnLoop(MeshHolder holder, int id)
    {
        var template = edgeLoopControllerTemplate
                       ?? throw new InvalidOperationException($"{Name} has no edgeLoopControllerTemplate.");
        var loop = TakeSpareLoop() ?? Instantiate(template);
        try
        {
            loop.Spawn(Transform.Position, Transform.Forward, holder, id);
        }
        catch
        {
            // A loop that wrote nothing must not become the one that follows the generator.
            Destroy(loop.SceneObject);
            throw;
        }
        edgeLoopControllers.Add(loop);
    }

    private static T Instantiate<T>(T template) where T : Component => SceneObject.Instantiate(template);
}

/// <summary>A generator's spare loops. A copied generator starts with an empty pool of its own.</summary>
internal sealed class LoopPool : IInstanceCopyable
{
    private readonly Stack<EdgeLoopController> loops = new();

    public int Count => loops.Count;

    public void Push(EdgeLoopController loop) => loops.Push(loop);

    public bool TryPop(out EdgeLoopController loop) => loops.TryPop(out loop!);

    object IInstanceCopyable.CopyForInstance(IReferenceRemapper remapper) => new LoopPool();
}
