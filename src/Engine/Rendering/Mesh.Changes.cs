namespace SnipRun.Engine.Rendering;

public sealed partial class Mesh
{
    private readonly List<IndexRange> dirtyIndices = [default];
    private readonly List<bool> indicesReplaced = [false];
    private int dirtyVertexStart;
    private int dirtyVertexEnd;

    /// <summary>Bumped on every change; the backend compares it with the version it uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>Set when the layout changed (attributes, sub-meshes, shrinking): everything must be uploaded.</summary>
    public bool NeedsFullRebuild { get; private set; } = true;

    /// <summary>First vertex changed since the last acknowledged upload.</summary>
    public int DirtyVertexStart => dirtyVertexStart;

    public int DirtyVertexCount => dirtyVertexEnd - dirtyVertexStart;

    /// <summary>Indices of one sub-mesh changed since the last acknowledged upload.</summary>
    public IndexRange GetDirtyIndexRange(int subMesh) => dirtyIndices[subMesh];

    /// <summary>True when the sub-mesh's triangles were replaced rather than appended to.</summary>
    public bool AreIndicesReplaced(int subMesh) => indicesReplaced[subMesh];

    public bool HasChanges
    {
        get
        {
            if (NeedsFullRebuild || dirtyVertexEnd > dirtyVertexStart)
                return true;
            for (var i = 0; i < dirtyIndices.Count; i++)
            {
                if (dirtyIndices[i].Count > 0 || indicesReplaced[i])
                    return true;
            }
            return false;
        }
    }

    /// <summary>The backend has uploaded the current state: the change record starts over.</summary>
    public void AcknowledgeUpload()
    {
        NeedsFullRebuild = false;
        dirtyVertexStart = dirtyVertexEnd = 0;
        SyncChangeLists();
        for (var i = 0; i < dirtyIndices.Count; i++)
        {
            dirtyIndices[i] = default;
            indicesReplaced[i] = false;
        }
    }

    private void MarkFullRebuild()
    {
        NeedsFullRebuild = true;
        SyncChangeLists();
        Version++;
    }

    private void MarkVerticesDirty(int start, int count)
    {
        Version++;
        if (count <= 0)
            return;
        if (dirtyVertexEnd <= dirtyVertexStart)
        {
            dirtyVertexStart = start;
            dirtyVertexEnd = start + count;
            return;
        }
        dirtyVertexStart = Math.Min(dirtyVertexStart, start);
        dirtyVertexEnd = Math.Max(dirtyVertexEnd, start + count);
    }

    private void MarkIndicesAppended(int subMesh, int start, int count)
    {
        Version++;
        SyncChangeLists();
        if (count == 0)
            return;
        var range = dirtyIndices[subMesh];
        dirtyIndices[subMesh] = range.Count == 0
            ? new IndexRange(start, count)
            : new IndexRange(Math.Min(range.Start, start), Math.Max(range.End, start + count) - Math.Min(range.Start, start));
    }

    private void MarkIndicesReplaced(int subMesh)
    {
        Version++;
        SyncChangeLists();
        indicesReplaced[subMesh] = true;
        dirtyIndices[subMesh] = new IndexRange(0, subMeshes[subMesh].Count);
    }

    private void SyncChangeLists()
    {
        while (dirtyIndices.Count < subMeshes.Count)
        {
            dirtyIndices.Add(default);
            indicesReplaced.Add(false);
        }
        if (dirtyIndices.Count > subMeshes.Count)
        {
            dirtyIndices.RemoveRange(subMeshes.Count, dirtyIndices.Count - subMeshes.Count);
            indicesReplaced.RemoveRange(subMeshes.Count, indicesReplaced.Count - subMeshes.Count);
        }
    }
}
