using SnipRun.Engine.Core;

namespace SnipRun.Engine.Rendering;

/// <summary>
/// The order a frame is drawn in: texture cameras by depth, then the main camera, then its post-processing
/// (over the camera's own drawing when no effect samples the image, else through a copy of it), then the UI.
/// Backends fill this once per frame and walk it; lists are reused so a frame allocates nothing.
/// </summary>
public sealed class FrameSchedule
{
    private readonly List<Camera> all = [];
    private readonly List<IPostProcess> effects = [];
    private readonly List<IPostProcess> scratch = [];

    public List<Camera> TextureCameras { get; } = [];

    public Camera? Main { get; private set; }

    public void Collect(World world)
    {
        TextureCameras.Clear();
        world.FindAllActive(all);
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i].TargetTexture is not null)
                InsertByDepth(TextureCameras, all[i]);
        }
        Main = Camera.FindMain(world);
        if (Main?.TargetTexture is not null)
            Main = null;
    }

    /// <summary>The camera's enabled post-processing behaviours, in component order.</summary>
    public List<IPostProcess> EffectsOf(Camera camera)
    {
        effects.Clear();
        camera.SceneObject.GetComponents(scratch);
        for (var i = 0; i < scratch.Count; i++)
        {
            if (scratch[i] is Component { IsActiveAndEnabled: true })
                effects.Add(scratch[i]);
        }
        return effects;
    }

    /// <summary>True when no effect of the chain samples the image: the camera then draws into its destination.</summary>
    public static bool DrawsInPlace(List<IPostProcess> chain)
    {
        for (var i = 0; i < chain.Count; i++)
        {
            if (chain[i].ReadsImage)
                return false;
        }
        return true;
    }

    /// <summary>Runs a chain that <see cref="DrawsInPlace"/>: each effect draws over the finished image.</summary>
    public static void RunOver(List<IPostProcess> chain, RenderTexture? destination)
    {
        for (var i = 0; i < chain.Count; i++)
            chain[i].OnRenderOver(destination);
    }

    /// <summary>
    /// Runs the chain: each effect reads the previous one's output; intermediate images are temporaries
    /// released within the call. With no effect the image is copied through.
    /// </summary>
    public static void RunPostProcessing(List<IPostProcess> chain, RenderTexture source, RenderTexture? destination)
    {
        if (chain.Count == 0)
        {
            Graphics.Blit(source, destination);
            return;
        }
        var current = source;
        for (var i = 0; i < chain.Count; i++)
        {
            var last = i == chain.Count - 1;
            var target = last ? destination : RenderTexture.GetTemporary(source.Width, source.Height);
            chain[i].OnRenderImage(current, target);
            if (current != source)
                RenderTexture.ReleaseTemporary(current);
            if (!last)
                current = target!;
        }
    }

    private static void InsertByDepth(List<Camera> list, Camera camera)
    {
        var at = list.Count;
        while (at > 0 && list[at - 1].Depth > camera.Depth)
            at--;
        list.Insert(at, camera);
    }
}

/// <summary>
/// The renderer when there is no window: runs the frame's camera order and post-processing on stand-in
/// images so that the same components run headless; blits are only recorded.
/// </summary>
public sealed class HeadlessRenderer : IFrameRenderer
{
    private readonly FrameSchedule schedule = new();

    public int FramesRendered { get; private set; }

    /// <summary>Called last in the frame, where the UI draws.</summary>
    public Action? DrawUi { get; set; }

    private readonly List<RenderTexture> discarded = [];

    public void Render(World world)
    {
        FramesRendered++;
        // Stand-in images are sized and let go as a window's are, at the buffers' scale.
        if (world.Rendering.SyncBufferSize())
        {
            world.Rendering.Temporaries.TakeDiscarded(discarded);
            discarded.Clear();
        }
        schedule.Collect(world);
        var main = schedule.Main;
        if (main is not null)
        {
            var chain = schedule.EffectsOf(main);
            if (FrameSchedule.DrawsInPlace(chain))
            {
                FrameSchedule.RunOver(chain, null);
            }
            else
            {
                var image = RenderTexture.GetTemporary(world.Rendering.BufferWidth, world.Rendering.BufferHeight);
                FrameSchedule.RunPostProcessing(chain, image, null);
                RenderTexture.ReleaseTemporary(image);
            }
        }
        DrawUi?.Invoke();
    }
}
