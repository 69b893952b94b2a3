using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Timing;
using SnipRun.Engine.Ui;

namespace SnipRun.Game.Scoring;

/// <summary>
/// The floating money label's animation: its text rises by <see cref="rise"/> and fades out over
/// <see cref="duration"/> seconds. Only the text's own object moves, so the label root stays free to be
/// placed by the feedback; a text on the root itself only fades.
/// </summary>
public sealed class CashGainAnimation : Behaviour, IFrameAnimation
{
    public float duration = 1f;
    public float rise = 1f;
    public Text? text;

    private Vector3 restPosition;
    private float elapsed;
    private bool playing;

    public bool IsPlaying => playing;

    /// <summary>Seconds since the last <see cref="PlayFromStart"/>.</summary>
    public float Elapsed => elapsed;

    protected override void Awake()
    {
        text ??= GetComponentInChildren<Text>(includeInactive: true);
        if (text is not null)
            restPosition = text.Transform.LocalPosition;
    }

    public void PlayFromStart()
    {
        elapsed = 0f;
        playing = true;
        Apply(0f);
    }

    protected override void Update()
    {
        if (!playing)
            return;
        elapsed += Time.DeltaTime;
        var t = duration > 0f ? MathF.Min(1f, elapsed / duration) : 1f;
        Apply(t);
        if (t >= 1f)
            playing = false;
    }

    private void Apply(float t)
    {
        if (text is null)
            return;
        if (text.SceneObject != SceneObject)
        {
            var eased = 1f - (1f - t) * (1f - t);
            text.Transform.LocalPosition = restPosition + new Vector3(0f, rise * eased, 0f);
        }
        // Fully visible for the first half, then gone by the end.
        text.Color = text.Color.WithAlpha(t < 0.5f ? 1f : 2f * (1f - t));
    }
}
