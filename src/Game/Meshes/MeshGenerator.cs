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

    /// <summary>Starts a mesh with its first loop.</summary>
    public void CreateNewMesh()
    {
        var template = meshHolderTemplate ?? throw new InvalidOperationException($"{Name} has no meshHolderTemplate.");
        var holder = Instantiate(template);
        holder.CreateMesh();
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
        for (var i = 0; i < edgeLoopControllers.Count; i++)
            Destroy(edgeLoopControllers[i].SceneObject);
        edgeLoopControllers.Clear();
    }

    // Late, so the loop appended during this frame's updates is placed before it is first uploaded, and the
    // follow rewrites only vertices the renderer has not taken yet.
    protected override void LateUpdate()
    {
        if (meshStarted && edgeLoopControllers.Count > 0)
            edgeLoopControllers[^1].Move(Transform.Position, Transform.Rotation);
    }

    private void SpawnLoop(MeshHolder holder, int id)
    {
        var template = edgeLoopControllerTemplate
                       ?? throw new InvalidOperationException($"{Name} has no edgeLoopControllerTemplate.");
        var loop = Instantiate(template);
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
