/*
 * Draws a vignette and a two-pass blur for a camera. Each frame Update eases VignettePower towards
 * its target, and the render callbacks then read that value. ReadsImage tells which callback fits
 * the settings: OnRenderImage chains the effects through temporaries, while OnRenderOver blends
 * the vignette straight onto the destination. Both set the vignette up through SetVignetteValues.
 * Materials are made on demand by MaterialFor and recorded in a list, which OnDisable destroys and
 * empties.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Diagnostics;
using SnipRun.Engine.Rendering;
using SnipRun.Engine.Timing;
using Color = SnipRun.Engine.Mathematics.Color;

namespace SnipRun.Game.Feedback;

/// <summary>
/// Camera post-processing: a vignette with a smoothed, optionally flickering strength, and a separable blur at
/// a reduced resolution. Intermediate images are pooled temporaries returned within the frame. Without the
/// blur nothing samples the image, so the vignette is drawn blended over the camera's own drawing.
/// </summary>
public sealed class PostProcessor : Behaviour, IPostProcess
{
    /// <summary>Shader property ids, resolved once on first use.</summary>
    public sealed class ShaderUniforms
    {
        public ShaderUniforms()
        {
            VignettePower = Shader.PropertyToID("_VignettePower");
            VignetteCenter = Shader.PropertyToID("_VignetteCenter");
            VignetteColor = Shader.PropertyToID("_VignetteColor");
            BlurRadius = Shader.PropertyToID("_Radius");
            BlurDir = Shader.PropertyToID("_Dir");
        }

        public int VignettePower { get; }
        public int VignetteCenter { get; }
        public int VignetteColor { get; }
        public int BlurRadius { get; }
        public int BlurDir { get; }
    }

    private const float FlickerInterval = 0.1f;

    public List<Material> Materials = [];
    public bool VignetteEnabled = true;
    /// <summary>
    /// Rewritten by every Smooth call, so a value set here lasts only while vignetteSmoothSpeed is
    /// 0; otherwise it drifts to the target.
    /// </summary>
    public float VignettePower = 0.5f;
    internal float targetVignettePower;
    internal float vignetteSmoothSpeed;
    internal float randomNumber;
    /// <summary>
    /// Starting at infinity makes the first Smooth call pass the interval test, so an offset is
    /// drawn at once.
    /// </summary>
    internal float currentTime = float.PositiveInfinity;
    internal bool powerVariationEnabled;
    public Vector2 VignetteCenter = Vector2.Zero;
    public Color VignetteColor = new(0f, 0f, 0f, 1f);
    public Shader? VignetteShader;
    public Material? CurVignetteMaterial;
    public bool BlurEnabled;
    public float BlurRadius = 2f;
    public float BlurTextureResolutionDivider = 1f;
    public Shader? BlurShader;
    public Material? CurBlurMaterial;

    /// <summary>Seed of the flicker's random draws.</summary>
    public int Seed;

    private Random? random;
    private ShaderUniforms? uniforms;

    private ShaderUniforms Uniforms => uniforms ??= new ShaderUniforms();

    /// <summary>
    /// Callers check VignetteShader for null first. The shader matters only when a material is
    /// made, so assigning another one leaves a live material as it is.
    /// </summary>
    public Material VignetteMaterial => CurVignetteMaterial = MaterialFor(CurVignetteMaterial, VignetteShader!);

    public Material BlurMaterial => CurBlurMaterial = MaterialFor(CurBlurMaterial, BlurShader!);

    public void SetVignetteSmoothSpeed(float value) => vignetteSmoothSpeed = value;

    public void SetVignettePowerTarget(float value) => targetVignettePower = value;

    public void ActivePowerVariation(bool active) => powerVariationEnabled = active;

    protected override void Update() => Smooth(Time.DeltaTime);

    /// <summary>Moves the strength towards its target; a new flicker offset is drawn about ten times a second.</summary>
    internal void Smooth(float dt)
    {
        currentTime += dt;
        if (currentTime > FlickerInterval)
        {
            // Resetting to zero drops the overshoot, so one call draws at most once: steps of 0.03
            // s give a draw on every fourth call, at 0.12 s.
            currentTime = 0f;
            random ??= new Random(Seed);
            // Maps a draw from 0 to 1 onto -0.5 to 0.5; 0.75 becomes 0.25.
            randomNumber = (2f * random.NextSingle() - 1f) * 0.5f;
        }
        // The offset goes into a local, so the requested target itself never drifts.
        var target = targetVignettePower;
        if (powerVariationEnabled)
            target += randomNumber;
        // The clamp comes after the offset, so a target of 0.8 with an offset of 0.4 aims at 1.
        // From 0.5, with dt 0.02 and speed 5, the step is a tenth of the way, to 0.55.
        VignettePower = Lerp(VignettePower, Math.Clamp(target, 0f, 1f), dt * vignetteSmoothSpeed);
    }

    /// <summary>Only the blur samples the image; the vignette alone is drawn over it.</summary>
    public bool ReadsImage => BlurEnabled && BlurRadius > 0f;

    /// <summary>The pass chain when the blur is off: the vignette over the finished image, or nothing.</summary>
    public void OnRenderOver(RenderTexture? destination)
    {
        if (!VignetteEnabled)
            return;
        if (VignetteShader is null)
        {
            // The copy it stands for is the image already in place.
            Log.Error("Vignette shader missing");
            return;
        }
        Graphics.DrawOver(destination, SetVignetteValues());
    }

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        // Holds the latest result throughout; it is a temporary to give back unless it is still
        // the source.
        var current = source;
        if (VignetteEnabled)
        {
            var v = RenderTexture.GetTemporary(current.Width, current.Height);
            ApplyVignette(current, v);
            ReleaseTemporary(current, source);
            current = v;
        }
        if (BlurEnabled && BlurRadius > 0f)
        {
            // Written back to the field; a divider below 1 becomes 1, so the blur never runs above
            // the image's size. A 1920 by 1080 image with divider 4 blurs at 480 by 270.
            BlurTextureResolutionDivider = MathF.Max(1f, BlurTextureResolutionDivider);
            BlurRadius = MathF.Max(0f, BlurRadius);
            var width = (int)(current.Width / BlurTextureResolutionDivider);
            var height = (int)(current.Height / BlurTextureResolutionDivider);
            var h = RenderTexture.GetTemporary(width, height);
            var vb = RenderTexture.GetTemporary(width, height);
            // ApplyBlur releases vb itself on both of its paths, so only h is left to release
            // here.
            ApplyBlur(current, vb, h, source);
            ReleaseTemporary(current, source);
            current = h;
        }
        // With both effects off this is a plain copy of the source. The release has to follow it,
        // since the blit still reads the temporary.
        Graphics.Blit(current, destination);
        ReleaseTemporary(current, source);
    }

    public void ApplyVignette(RenderTexture from, RenderTexture to)
    {
        if (VignetteShader is null)
        {
            // The caller carries on with this target, so it must receive the image even without
            // the effect.
            Graphics.Blit(from, to);
            Log.Error("Vignette shader missing");
            return;
        }
        Graphics.Blit(from, to, SetVignetteValues());
    }

    private Material SetVignetteValues()
    {
        var material = VignetteMaterial;
        var ids = Uniforms;
        material.SetFloat(ids.VignettePower, VignettePower);
        material.SetVector(ids.VignetteCenter, new Vector4(VignetteCenter.X, VignetteCenter.Y, 0f, 0f));
        material.SetColor(ids.VignetteColor, VignetteColor);
        return material;
    }

    /// <summary>
    /// Blurs vertically into vBlurTarget, then horizontally into hBlurTarget, which holds the
    /// result and stays the caller's to release. The source is passed only for the release check.
    /// </summary>
    public void ApplyBlur(RenderTexture currentTarget, RenderTexture vBlurTarget, RenderTexture hBlurTarget, RenderTexture sourceTexture)
    {
        if (BlurShader is null)
        {
            Graphics.Blit(currentTarget, hBlurTarget);
            Log.Error("Blur shader missing");
            ReleaseTemporary(vBlurTarget, sourceTexture);
            return;
        }
        var material = BlurMaterial;
        var ids = Uniforms;
        material.SetVector(ids.BlurDir, new Vector4(0f, 1f, 0f, 0f));
        material.SetFloat(ids.BlurRadius, BlurRadius);
        Graphics.Blit(currentTarget, vBlurTarget, material);
        // One material serves both passes, so the direction changes only after the first blit.
        material.SetVector(ids.BlurDir, new Vector4(1f, 0f, 0f, 0f));
        Graphics.Blit(vBlurTarget, hBlurTarget, material);
        ReleaseTemporary(vBlurTarget, sourceTexture);
    }

    /// <summary>Returns a temporary to the pool, never the camera's own image.</summary>
    public void ReleaseTemporary(RenderTexture texture, RenderTexture sourceTexture)
    {
        if (texture != sourceTexture)
            RenderTexture.ReleaseTemporary(texture);
    }

    protected override void OnDisable()
    {
        for (var i = 0; i < Materials.Count; i++)
        {
            // The list may hold materials already destroyed elsewhere; those are skipped.
            if (!Materials[i].IsDestroyed)
                Materials[i].Destroy();
        }
        Materials.Clear();
    }

    private Material MaterialFor(Material? current, Shader shader)
    {
        if (!Material.IsMissing(current))
            return current!;
        var material = new Material(shader) { HideFlags = HideFlags.HideAndDontSave };
        // Recording it here is what lets OnDisable destroy it.
        Materials.Add(material);
        return material;
    }

    /// <summary>
    /// Clamping t makes a long frame land on the target instead of overshooting it.
    /// </summary>
    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
