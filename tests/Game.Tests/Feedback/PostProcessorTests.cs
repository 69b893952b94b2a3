/*
 * Tests a camera post-process that draws a vignette and a two-pass blur, and also animates the
 * vignette's strength. Setup wakes the component with its shaders and settings and runs one frame.
 * The chain helper then renders a pooled image into a separate target and turns the recorded blits
 * into short labels. With these the tests check pass order, sizes and the return of temporaries.
 * Others cover the vignette drawn straight over the image, missing shaders, the lifetime of the
 * materials, and smoothing and flicker driven by explicit time steps.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Diagnostics;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Feedback;

namespace SnipRun.Game.Tests.Feedback;

public sealed class PostProcessorTests
{
    private static PostProcessor Setup(World world, Action<PostProcessor>? configure = null)
    {
        // Log output is silenced but still captured, so tests can look up the expected shader
        // errors.
        world.Logger.Output = null;
        world.Logger.Capture = true;
        var obj = new SceneObject("camera");
        // Shaders and the caller's settings must be in place before the component wakes, so the
        // object is activated last.
        obj.SetActive(false);
        obj.AddComponent<Camera>();
        var post = obj.AddComponent<PostProcessor>();
        post.VignetteShader = Shader.Find(BuiltinShaders.Vignette);
        post.BlurShader = Shader.Find(BuiltinShaders.Blur);
        configure?.Invoke(post);
        obj.SetActive(true);
        // One frame has already passed when tests get the component, so its timers have been
        // updated once.
        world.Step(1f / 60f);
        return post;
    }

    /// <summary>Runs the chain on a pooled 100×80 image and names each blit by the textures it joins.</summary>
    private static (List<string> Blits, RenderTexture Source, RenderTexturePool Pool) RunChain(World world, PostProcessor post)
    {
        var pool = world.Rendering.Temporaries;
        var source = RenderTexture.GetTemporary(100, 80);
        // Counting starts after the source was taken, so only temporaries requested by the chain
        // are counted. The destination is created directly and never touches the pool.
        pool.ResetCounts();
        var destination = new RenderTexture(100, 80) { Name = "dst" };
        post.OnRenderImage(source, destination);
        // Images other than the two ends are named by size only, so two temporaries of equal size
        // share a label, as in "50x40>50x40:Blur".
        string Label(RenderTexture? t) => t == source ? "src" : t == destination ? "dst" : $"{t!.Width}x{t.Height}";
        // A blit without a material is a plain copy and gets no suffix; otherwise the part of the
        // shader name after the slash is added.
        var blits = world.Rendering.Blits
            .Select(b => $"{Label(b.Source)}>{Label(b.Destination)}{(b.Material is null ? "" : ":" + b.Material.ShaderName.Split('/')[1])}")
            .ToList();
        return (blits, source, pool);
    }

    /// <summary>
    /// The vignette takes one full-size temporary and the blur two reduced ones. Sizes are divided
    /// and rounded down: with divider 3, 100×80 becomes 33×26.
    /// </summary>
    public static TheoryData<bool, bool, float, string[], int> Chains => new()
    {
        // vignette, blur, divider, blits, temporaries taken
        { false, false, 1f, ["src>dst"], 0 },
        { true, false, 1f, ["src>100x80:Vignette", "100x80>dst"], 1 },
        { false, true, 2f, ["src>50x40:Blur", "50x40>50x40:Blur", "50x40>dst"], 2 },
        { true, true, 4f, ["src>100x80:Vignette", "100x80>25x20:Blur", "25x20>25x20:Blur", "25x20>dst"], 3 },
        { true, true, 3f, ["src>100x80:Vignette", "100x80>33x26:Blur", "33x26>33x26:Blur", "33x26>dst"], 3 },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void PassChainTakesAndReturnsItsTemporaries(bool vignette, bool blur, float divider, string[] expected, int taken)
    {
        using var world = new World();
        using var scope = world.Enter();
        var post = Setup(world, p =>
        {
            p.VignetteEnabled = vignette;
            p.BlurEnabled = blur;
            p.BlurTextureResolutionDivider = divider;
        });

        var (blits, source, pool) = RunChain(world, post);

        Assert.Equal(expected, blits);
        Assert.Equal(taken, pool.Taken);
        // Equal counts mean that no temporary is left in use after the chain, whichever passes
        // ran.
        Assert.Equal(taken, pool.Released);
        Assert.True(source.IsTemporaryInUse, "the camera's image is never released by the chain");
        Assert.Equal(0, world.Logger.ErrorCount);
    }

    /// <summary>
    /// Only an enabled blur with a radius above 0 reads the image. The third row has the blur
    /// enabled with radius 0, which counts as no blur.
    /// </summary>
    [Theory]
    [InlineData(true, false, 2f, false)]
    [InlineData(false, false, 2f, false)]
    [InlineData(true, true, 0f, false)]
    [InlineData(false, true, 2f, true)]
    [InlineData(true, true, 2f, true)]
    public void OnlyTheBlurNeedsTheImage(bool vignette, bool blur, float radius, bool reads)
    {
        using var world = new World();
        using var scope = world.Enter();
        var post = Setup(world, p => (p.VignetteEnabled, p.BlurEnabled, p.BlurRadius) = (vignette, blur, radius));

        // The property is read through the interface, as a caller that knows only the interface
        // would see it.
        Assert.Equal(reads, ((IPostProcess)post).ReadsImage);
    }

    [Fact]
    public void WithoutTheBlurTheVignetteIsDrawnOverTheImageWithItsValues()
    {
        using var world = new World();
        using var scope = world.Enter();
        var post = Setup(world, p =>
        {
            p.VignetteCenter = new Vector2(0.2f, -0.1f);
            p.VignetteColor = new SnipRun.Engine.Mathematics.Color(0.5f, 0f, 0f);
        });
        // Setup has already run a frame, so the counts are cleared to cover only the call below.
        world.Rendering.Temporaries.ResetCounts();

        post.OnRenderOver(null);

        var over = Assert.Single(world.Rendering.Blits);
        Assert.Null(over.Source);
        Assert.Null(over.Destination);
        Assert.Equal(BuiltinShaders.Vignette, over.Material!.ShaderName);
        Assert.Equal(post.VignettePower, over.Material.GetFloat("_VignettePower"));
        Assert.Equal(new Vector4(0.2f, -0.1f, 0, 0), over.Material.GetVector("_VignetteCenter"));
        // The color was given without an alpha, which arrives as 1 in the fourth component.
        Assert.Equal(new Vector4(0.5f, 0, 0, 1), over.Material.GetVector("_VignetteColor"));
        // Drawing over the image needs no copy of it, so nothing is taken from the pool.
        Assert.Equal(0, world.Rendering.Temporaries.Taken);
    }

    /// <summary>
    /// A disabled vignette is skipped silently, while an enabled one without its shader also draws
    /// nothing but logs one error.
    /// </summary>
    [Theory]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 1)]
    public void OverTheImageAnUnneededOrMissingVignetteDrawsNothing(bool enabled, bool shader, int errors)
    {
        using var world = new World();
        using var scope = world.Enter();
        var post = Setup(world, p =>
        {
            p.VignetteEnabled = enabled;
            if (!shader)
                p.VignetteShader = null;
        });

        post.OnRenderOver(null);

        Assert.Empty(world.Rendering.Blits);
        Assert.Equal(errors, world.Logger.Entries.Count(e => e.Level == LogLevel.Error && e.Message == "Vignette shader missing"));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void RadiusAtOrBelowZeroSkipsTheBlur(float radius)
    {
        using var world = new World();
        using var scope = world.Enter();
        var post = Setup(world, p =>
        {
            p.VignetteEnabled = false;
            p.BlurEnabled = true;
            p.BlurRadius = radius;
            // A divider below 1 serves as a marker: a blur that ran would raise it to 1.
            p.BlurTextureResolutionDivider = 0.5f;
        });

        var (blits, _, pool) = RunChain(world, post);

        Assert.Equal(["src>dst"], blits);
        Assert.Equal(0, pool.Taken);
        Assert.Equal(radius, post.BlurRadius);
        Assert.Equal(0.5f, post.BlurTextureResolutionDivider); // untouched: the blur never ran
    }

    [Fact]
    public void DividerBelowOneIsRaisedAndWrittenBack()
    {
        using var world = new World();
        using var scope = world.Enter();
        var post = Setup(world, p =>
        {
            p.VignetteEnabled = false;
            p.BlurEnabled = true;
            p.BlurTextureResolutionDivider = 0.5f;
        });

        var (blits, _, _) = RunChain(world, post);

        Assert.Equal(1f, post.BlurTextureResolutionDivider);
        // The raised divider is used in the same pass, so the first blur target is 100×80 and not
        // the 200×160 that 0.5 would give.
        Assert.Equal("src>100x80:Blur", blits[0]);
    }

    [Fact]
    public void UniformsReachTheMaterials()
    {
        using var world = new World();
        using var scope = world.Enter();
        var post = Setup(world, p =>
        {
            p.BlurEnabled = true;
            p.BlurRadius = 3.5f;
            p.VignetteCenter = new Vector2(0.2f, -0.1f);
            p.VignetteColor = new SnipRun.Engine.Mathematics.Color(0.5f, 0f, 0f);
        });
        // The values are read after a full chain, once the passes have written them to their
        // materials.
        RunChain(world, post);

        var v = post.CurVignetteMaterial!;
        Assert.Equal(post.VignettePower, v.GetFloat("_VignettePower"));
        Assert.Equal(new Vector4(0.2f, -0.1f, 0, 0), v.GetVector("_VignetteCenter"));
        Assert.Equal(new Vector4(0.5f, 0, 0, 1), v.GetVector("_VignetteColor"));
        var b = post.CurBlurMaterial!;
        Assert.Equal(3.5f, b.GetFloat("_Radius"));
        Assert.Equal(new Vector4(1, 0, 0, 0), b.GetVector("_Dir")); // left at the second (horizontal) pass
        Assert.Equal(HideFlags.HideAndDontSave, v.HideFlags);
        // The list holds the materials in pass order, the vignette before the blur.
        Assert.Equal([v, b], post.Materials);
    }

    /// <summary>
    /// Each pass with a missing shader becomes one plain copy, so the image still reaches the
    /// destination. For the blur, a single copy stands in for its two passes.
    /// </summary>
    [Theory]
    [InlineData(true, false, "Vignette shader missing", new[] { "src>100x80", "100x80>dst" })]
    [InlineData(false, true, "Blur shader missing", new[] { "src>100x80", "100x80>dst" })]
    [InlineData(true, true, "Vignette shader missing|Blur shader missing", new[] { "src>100x80", "100x80>100x80", "100x80>dst" })]
    public void MissingShadersTurnPassesIntoCopiesAndLog(bool noVignette, bool noBlur, string errors, string[] expected)
    {
        // Only the passes whose shader is missing run.
        using var world = new World();
        using var scope = world.Enter();
        var post = Setup(world, p =>
        {
            p.VignetteEnabled = noVignette;
            p.BlurEnabled = noBlur;
            p.VignetteShader = null;
            p.BlurShader = null;
        });

        var (blits, _, pool) = RunChain(world, post);

        Assert.Equal(expected, blits);
        Assert.Equal(errors.Split('|'), world.Logger.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
        Assert.Equal(pool.Taken, pool.Released);
    }

    [Fact]
    public void DisablingDestroysMaterialsAndTheNextPassRebuildsThem()
    {
        using var world = new World();
        using var scope = world.Enter();
        var post = Setup(world, p => p.BlurEnabled = true);
        // The chain runs first so that both materials exist and can be held for comparison after
        // they are destroyed.
        RunChain(world, post);
        var oldVignette = post.CurVignetteMaterial!;
        var oldBlur = post.CurBlurMaterial!;

        post.Enabled = false;
        Assert.True(oldVignette.IsDestroyed);
        Assert.True(oldBlur.IsDestroyed);
        Assert.Empty(post.Materials);

        post.Enabled = true;
        world.Step(1f / 60f);
        RunChain(world, post);
        Assert.NotSame(oldVignette, post.CurVignetteMaterial);
        Assert.NotSame(oldBlur, post.CurBlurMaterial);
        Assert.False(post.CurVignetteMaterial!.IsDestroyed);
        // Exactly two entries show that the destroyed materials did not stay in the list beside
        // the new ones.
        Assert.Equal(2, post.Materials.Count);
    }

    [Fact]
    public void StrengthMovesTowardsItsTargetAtTheSmoothSpeed()
    {
        using var world = new World();
        using var scope = world.Enter();
        var post = Setup(world);
        post.VignettePower = 0.5f;
        post.Smooth(0.5f); // default speed 0: no movement
        Assert.Equal(0.5f, post.VignettePower);

        post.SetVignettePowerTarget(2f); // clamped to 1
        post.SetVignetteSmoothSpeed(1f);
        // A step covers speed × time of the remaining gap: 0.5 + (1 - 0.5) × 1 × 0.5 = 0.75.
        post.Smooth(0.5f);
        Assert.Equal(0.75f, post.VignettePower, 5);
        // Here speed × time is 5, more than the whole gap, and the strength stops at the target
        // instead of passing it.
        post.Smooth(5f);
        Assert.Equal(1f, post.VignettePower, 5);
    }

    [Fact]
    public void FlickerDrawsAboutTenTimesASecondAndStaysInRange()
    {
        using var world = new World();
        using var scope = world.Enter();
        // A fixed seed makes the random offsets, and so the counts and extremes below, the same on
        // each run.
        var post = Setup(world, p => p.Seed = 3);
        post.SetVignettePowerTarget(0.9f);
        // Speed × time is 1000 / 60, about 16.7, which covers the whole gap in one frame, so the
        // strength shows target plus offset without lag.
        post.SetVignetteSmoothSpeed(1000f); // follow the target at once
        post.ActivePowerVariation(true);
        var offsets = new HashSet<float>();
        var powers = new List<float>();
        for (var i = 0; i < 600; i++)
        {
            post.Smooth(1f / 60f);
            // The set keeps each distinct offset once, so its size counts the draws and not the
            // 600 frames.
            offsets.Add(post.randomNumber);
            powers.Add(post.VignettePower);
            Assert.InRange(post.randomNumber, -0.5f, 0.5f);
        }

        // A draw every six or seven frames gives about 85 to 100 draws in 600 frames, which the
        // range allows for.
        Assert.InRange(offsets.Count, 80, 110); // 10 s at ~10 draws a second
        // The target of 0.9 with offsets from -0.5 to 0.5 spans 0.4 to 1.4, and the upper part is
        // cut off at 1.
        Assert.All(powers, p => Assert.InRange(p, 0.4f, 1f));
        Assert.True(powers.Min() < 0.5f && powers.Max() == 1f, "the clamp at 1 and the low end are both reached");
    }

    [Fact]
    public void FirstFrameDrawsAFlickerAtOnce()
    {
        using var world = new World();
        using var scope = world.Enter();
        var post = Setup(world);
        // A timer that had merely counted the frame would not stand at exactly 0 after 1/60 s.
        Assert.Equal(0f, post.currentTime); // drawn during the setup frame and reset
    }
}
