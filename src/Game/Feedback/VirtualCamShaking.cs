using SnipRun.Engine.Cameras;
using SnipRun.Engine.Timing;
using SnipRun.Game.DataBank;
using SnipRun.Game.Ui;

namespace SnipRun.Game.Feedback;

/// <summary>
/// Shakes the view through the virtual camera's noise: full amplitude for the shake's duration, then none.
/// With reduced motion the noise stays off, and a shake already running is silenced on the next frame.
/// </summary>
public sealed class VirtualCamShaking : Singleton<VirtualCamShaking>
{
    /// <summary>Amplitude gain of the one-argument shake.</summary>
    public float intensity = 1f;
    public VirtualCamera? virtualCamera;
    public CameraNoise? multiChannelNoise;
    public float shakeTimer;
    public float shakeDelay;
    public float shakeIntensity;

    protected override void Awake()
    {
        virtualCamera = GetComponent<VirtualCamera>();
        multiChannelNoise = virtualCamera?.Noise;
        SetGain(0f);
    }

    public void ShakeCamera(float delay) => Start(intensity, delay);

    public void ShakeCamera(float intensity, float delay)
    {
        shakeDelay = delay;
        shakeIntensity = intensity;
        Start(intensity, delay);
    }

    protected override void Update()
    {
        if (shakeTimer <= 0f)
            return;
        shakeTimer -= Time.DeltaTime;
        if (shakeTimer <= 0f || PlayerSettings.IsReducedMotion(World))
            SetGain(0f);
    }

    private void Start(float gain, float delay)
    {
        shakeTimer = delay;
        // A shake with no time to run would otherwise never be counted down, and the view would shake for good.
        SetGain(delay > 0f && !PlayerSettings.IsReducedMotion(World) ? gain : 0f);
    }

    private void SetGain(float gain)
    {
        if (multiChannelNoise is not null)
            multiChannelNoise.AmplitudeGain = gain;
    }
}
