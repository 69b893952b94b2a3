using SnipRun.Engine.Mathematics;

namespace SnipRun.Game.Content.Juice;

// Fury: the blades blur, the wind thickens and quickens, a tone rises; when it ends all of it eases back out.
public sealed partial class CutJuice
{
    /// <summary>How much more wind fury blows at full strength.</summary>
    public const float FuryWindBoost = 2.5f;

    public const float FuryInSeconds = 0.2f;
    public const float FuryOutSeconds = 0.8f;

    private bool furyOn;
    private float windMinRate;
    private float windMaxRate;
    private float windMaxSpeed;

    /// <summary>0 outside fury, 1 in it; eases between the two.</summary>
    public float FuryStrength { get; private set; }

    /// <summary>The gauge's fury signal.</summary>
    public void Fury(bool on)
    {
        if (on == furyOn)
            return;
        furyOn = on;
        blur?.Trigger(on);
        PlaySound(on ? sounds?.FuryRise : sounds?.FuryEnd);
    }

    private void AwakeFury()
    {
        if (wind is null)
            return;
        windMinRate = wind.minEmissionRate;
        windMaxRate = wind.maxEmissionRate;
        windMaxSpeed = wind.maxSpeed;
    }

    private void LateFury(float dt)
    {
        var step = dt / (furyOn ? FuryInSeconds : FuryOutSeconds);
        FuryStrength = Mathx.MoveTowards(FuryStrength, furyOn ? 1f : 0f, step);
        if (wind is null)
            return;
        var boost = Mathx.Lerp(1f, FuryWindBoost, Easing.Evaluate(Ease.InOutSine, FuryStrength));
        wind.minEmissionRate = windMinRate * boost;
        wind.maxEmissionRate = windMaxRate * boost;
        wind.maxSpeed = windMaxSpeed * Mathx.Lerp(1f, 1.4f, FuryStrength);
    }
}
