using System.Collections;
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Timing;
using SnipRun.Game.DataBank;
using SnipRun.Game.Ui;

namespace SnipRun.Game.Feedback;

/// <summary>
/// Shakes a transform by random steps that add up frame after frame, then puts it back at its rest position.
/// The rest position is the local position when this component is enabled. With reduced motion no shake
/// starts, and one already running stops at rest on its next frame.
/// </summary>
public sealed class CameraShaking : Singleton<CameraShaking>
{
    public Transform? camTransform;
    public Quaternion initialRot;
    public float shakeDuration;
    public float shakeAmount = 0.7f;
    public float decreaseFactor = 1f;
    public Vector3 originalPos;

    /// <summary>Seed of the random steps, so that a run can be replayed.</summary>
    public int seed;

    private readonly List<Routine> shakes = [];
    private Rng? rng;

    private Rng Steps => rng ??= new Rng(seed);

    protected override void Awake()
    {
        camTransform ??= Transform;
        initialRot = camTransform.Rotation;
    }

    protected override void OnEnable() => originalPos = camTransform!.LocalPosition;

    // Disabling mid-shake would leave the transform off its rest, and the next enable would take that as the
    // new rest: the view would creep a little further with every interrupted shake.
    protected override void OnDisable()
    {
        if (IsShaking)
            DisableShaking();
    }

    /// <summary>True while a decaying or endless shake is running.</summary>
    public bool IsShaking
    {
        get
        {
            shakes.RemoveAll(static r => !r.IsRunning);
            return shakes.Count > 0;
        }
    }

    /// <summary>A shake that lasts <paramref name="duration"/> seconds (divided by <see cref="decreaseFactor"/>).</summary>
    public void Shake(float duration) => Run(DecayingShake(duration));

    /// <summary>Shakes by unscaled unit steps until <see cref="DisableShaking"/>.</summary>
    public void EnableShaking() => Run(EndlessShake());

    /// <summary>Stops every shake and puts the transform back at rest.</summary>
    public void DisableShaking()
    {
        StopAllRoutines();
        shakes.Clear();
        ResetToOriginalPos();
    }

    public void ResetToOriginalPos() => camTransform!.LocalPosition = originalPos;

    private void Run(IEnumerator routine)
    {
        // Routines need an active object; a shake asked of a hidden rig has nothing to show.
        if (!IsActiveAndEnabled || PlayerSettings.IsReducedMotion(World))
            return;
        var handle = StartRoutine(routine);
        if (handle.IsRunning)
            shakes.Add(handle);
    }

    private IEnumerator DecayingShake(float duration)
    {
        var left = duration;
        while (left > 0f && !PlayerSettings.IsReducedMotion(World))
        {
            camTransform!.LocalPosition += Steps.InsideUnitSphere * shakeAmount;
            left -= Time.DeltaTime * decreaseFactor;
            yield return null;
        }
        ResetToOriginalPos();
    }

    private IEnumerator EndlessShake()
    {
        while (!PlayerSettings.IsReducedMotion(World))
        {
            camTransform!.LocalPosition += Steps.InsideUnitSphere;
            yield return null;
        }
        ResetToOriginalPos();
    }
}
