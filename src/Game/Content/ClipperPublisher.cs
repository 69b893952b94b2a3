/*
 * Looks up the camera beside it on every late update and pushes its state into shader globals,
 * resolving the property ids once.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Rendering;

namespace SnipRun.Game.Content;

/// <summary>Publishes the mask camera's image, centre and half-size for the sheet's shader.</summary>
public sealed class ClipperPublisher : Behaviour
{
    /// <summary>
    /// Only textureId starts at -1, marking all three as unresolved; they are assigned together.
    /// </summary>
    private int textureId = -1, positionId, sizeId;

    protected override void LateUpdate()
    {
        // Without a camera nothing is written, so the globals keep their last values.
        var camera = GetComponent<Camera>();
        if (camera is null)
            return;
        if (textureId < 0)
        {
            textureId = Shader.PropertyToID(BuiltinShaders.ClipperTexture);
            positionId = Shader.PropertyToID(BuiltinShaders.ClipperCameraPosition);
            sizeId = Shader.PropertyToID(BuiltinShaders.ClipperCameraSize);
        }
        var p = Transform.Position;
        Shader.SetGlobalTexture(textureId, camera.TargetTexture);
        Shader.SetGlobalVector(positionId, new Vector4(p, 0f));
        Shader.SetGlobalFloat(sizeId, camera.OrthographicSize);
    }
}
