namespace SnipRun.Engine.Rendering;

/// <summary>
/// A camera behaviour that processes the camera's image: called after the camera renders with the rendered
/// image and where the result must go (null: the screen).
/// </summary>
public interface IPostProcess
{
    /// <summary>
    /// Whether this frame's passes sample the camera's image. When no effect on a camera does, the camera
    /// draws straight into its destination and each effect draws over it in <see cref="OnRenderOver"/>,
    /// which saves a copy of every pixel per pass.
    /// </summary>
    bool ReadsImage => true;

    void OnRenderImage(RenderTexture source, RenderTexture? destination);

    /// <summary>Draws this effect over the finished image in <paramref name="destination"/> (null: the screen).</summary>
    void OnRenderOver(RenderTexture? destination) { }
}
