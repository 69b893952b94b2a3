using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Game.Debug;

namespace SnipRun.Game.Levels;

/// <summary>The root of a level: where its pieces begin, where the scissors start, and the pieces in order.</summary>
public sealed class Level : Behaviour
{
    public Transform? startGenerationPoint;
    public Transform? startPoint;
    public LevelPiece[] pieces = [];

    /// <summary>Keeps the pieces laid end to end while a designer moves them; a played level never changes.</summary>
    protected override void Update()
    {
        if (World.GetService<EditorMode>().InEditor)
            LayOutPieces();
    }

    /// <summary>
    /// Collects the active pieces in hierarchy order into <see cref="pieces"/> and lays them end to end from the
    /// generation point (or the level itself). Only positions change. Works on templates too.
    /// </summary>
    public void LayOutPieces()
    {
        var found = new List<LevelPiece>();
        Collect(SceneObject, found);
        if (found.Count == 0)
        {
            pieces = [];
            return;
        }
        pieces = [.. found];
        var anchor = startGenerationPoint ?? Transform;
        pieces[0].SetPos(anchor.Position);
        for (var k = 1; k < pieces.Length; k++)
        {
            var previous = pieces[k - 1];
            // A piece without an end point has no length: the next one starts where it does.
            pieces[k].SetPos((previous.endPoint ?? previous.Transform).Position);
        }
    }

    /// <summary>Writes the cut's shader values into every piece's own material, positions with w = 0.</summary>
    public void SetShaderValues(
        Vector3 slicingPos, object? blackWhiteTex, float blackWhiteCamSize, Vector3 blackWhiteCamPos,
        object? clipperTex, float clipperCamSize, Vector3 clipperCamPos)
    {
        foreach (var piece in pieces)
        {
            if (piece?.meshRenderer is not { } surface)
                continue;
            surface.SetVector(CutShaderProperties.SlicingPos, new Vector4(slicingPos, 0f));
            surface.SetTexture(CutShaderProperties.BlackWhiteTex, blackWhiteTex);
            surface.SetFloat(CutShaderProperties.BlackWhiteCamSize, blackWhiteCamSize);
            surface.SetVector(CutShaderProperties.BlackWhiteCamPos, new Vector4(blackWhiteCamPos, 0f));
            surface.SetTexture(CutShaderProperties.ClipperTex, clipperTex);
            surface.SetFloat(CutShaderProperties.ClipperCamSize, clipperCamSize);
            surface.SetVector(CutShaderProperties.ClipperCamPos, new Vector4(clipperCamPos, 0f));
        }
    }

    // Active by the objects' own switches, so a template (never active in the scene) is read the same way.
    private static void Collect(SceneObject obj, List<LevelPiece> into)
    {
        if (!obj.IsAlive || !obj.ActiveSelf)
            return;
        if (obj.GetComponent<LevelPiece>() is { } piece)
            into.Add(piece);
        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
            Collect(transform.GetChild(i).SceneObject, into);
    }
}
