using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;

namespace SnipRun.Game.Content.Juice;

/// <summary>
/// Translucent copies of the blades that trail a few frames behind them while its signal is on, so blades
/// snapping open and shut read as a blur. The copies fade in quickly and ease out when the signal goes off;
/// they only follow the blades and never move them.
/// </summary>
public sealed class BladeBlur : Behaviour
{
    public const float FadeInSeconds = 0.15f;
    public const float FadeOutSeconds = 0.5f;

    /// <summary>Frames the ghosts lag behind, nearest first; the history keeps as many as the largest.</summary>
    public static readonly int[] Lags = [2, 4];

    /// <summary>The blade pivots the copies follow.</summary>
    public Transform[] blades = [];

    /// <summary>For each blade, its ghosts in the order of <see cref="Lags"/>.</summary>
    public Transform[] ghosts = [];

    /// <summary>One material per lag, its alpha the ghost's strength.</summary>
    public Material[] materials = [];

    public float[] alphas = [0.45f, 0.22f];

    private Quaternion[] history = [];
    private int head;
    private bool on;

    /// <summary>0 when off, 1 at full blur.</summary>
    public float Strength { get; private set; }

    protected override void Awake()
    {
        history = new Quaternion[blades.Length * Span];
        for (var b = 0; b < blades.Length; b++)
        {
            for (var i = 0; i < Span; i++)
                history[b * Span + i] = blades[b].LocalRotation;
        }
        ShowGhosts(false);
    }

    public void Trigger(bool state) => on = state;

    protected override void LateUpdate()
    {
        var dt = World.Time.DeltaTime;
        var step = dt / (on ? FadeInSeconds : FadeOutSeconds);
        Strength = Mathx.MoveTowards(Strength, on ? 1f : 0f, step);
        // Held time holds the blur where it is.
        if (dt > 0f)
            head = (head + 1) % Span;
        for (var b = 0; b < blades.Length; b++)
            Remember(b);
        var visible = Strength > 0f;
        ShowGhosts(visible);
        if (!visible)
            return;
        for (var b = 0; b < blades.Length; b++)
        {
            for (var g = 0; g < Lags.Length; g++)
            {
                var ghost = ghosts[b * Lags.Length + g];
                ghost.LocalPosition = blades[b].LocalPosition;
                ghost.LocalRotation = Past(b, Lags[g]);
            }
        }
        for (var g = 0; g < materials.Length && g < alphas.Length; g++)
            materials[g].Color = materials[g].Color.WithAlpha(alphas[g] * Strength);
    }

    private int Span => Lags[^1] + 1;

    private void Remember(int blade) => history[blade * Span + head] = blades[blade].LocalRotation;

    private Quaternion Past(int blade, int frames) => history[blade * Span + (head - frames + Span * 2) % Span];

    private void ShowGhosts(bool visible)
    {
        for (var i = 0; i < ghosts.Length; i++)
        {
            if (ghosts[i].SceneObject.ActiveSelf != visible)
                ghosts[i].SceneObject.SetActive(visible);
        }
    }
}
