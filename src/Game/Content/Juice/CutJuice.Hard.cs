using System.Numerics;
using SnipRun.Game.Content.Game;
using SnipRun.Game.Run;
using SnipRun.Game.Ui;

namespace SnipRun.Game.Content.Juice;

// Chewing through metal: each bite sparks and grinds, the hard-cut view closes in a little and kicks with the
// bites, and breaking out of the block bursts.
public sealed partial class CutJuice
{
    /// <summary>Degrees the hard-cut view narrows while the blades chew.</summary>
    public const float TightenDegrees = 2.5f;

    /// <summary>Degrees each bite kicks the view in by, springing back at once.</summary>
    public const float BiteKickDegrees = 1.2f;

    private const float TightenRate = 4f;
    private const float KickDecay = 14f;

    // The fury routine drives the blades without the closing flag: below this angle they have bitten.
    private const float FuryBiteAngle = 5f;

    private float hardViewFov;
    private float tighten;
    private float kick;
    private bool wasOnHard;
    private bool wasBiting;
    // Set by the first chew the cutting logic reports, kept until the scissors leave the block: the reports
    // skip frames in which the blades are too open to reach it.
    private bool chewing;
    private float chewTimer;

    /// <summary>Bites seen in hard obstacles since the scene started.</summary>
    public int Bites { get; private set; }

    /// <summary>Hard obstacles broken through since the scene started.</summary>
    public int BreakThroughs { get; private set; }

    /// <summary>A frame of a hard cut, as the cutting logic reports it.</summary>
    public void Chewing() => chewing = true;

    private void AwakeHard()
    {
        if (hardView is not null)
            hardViewFov = hardView.FieldOfView;
    }

    private void ResetHard()
    {
        wasOnHard = false;
        wasBiting = false;
        chewing = false;
        chewTimer = 0f;
        kick = 0f;
    }

    private void LateHard(float dt)
    {
        var scissors = controller;
        var onHard = scissors is not null && scissors.onHardObstacle && InRun;
        if (scissors is not null)
        {
            if (wasOnHard && !onHard && InRun)
                BrokeThrough(scissors);
            chewing &= onHard;
            var biting = chewing && (scissors.furyMode ? scissors.scissor2EulerAngles.X < FuryBiteAngle : scissors.closing);
            if (biting && !wasBiting)
                Bite(scissors);
            wasBiting = biting;
            chewTimer -= dt;
            // Grinding keeps time with the blades: again every interval for as long as they bite.
            if (biting && chewTimer <= 0f)
            {
                chewTimer = RunDirector.ChewInterval;
                PlaySound(sounds?.Chew, 0.5f);
            }
        }
        wasOnHard = onHard;
        TightenView(dt, onHard && scissors is { furyMode: false });
    }

    private void Bite(Controller scissors)
    {
        Bites++;
        kick = 1f;
        if (sparks is not null)
            JuiceParticles.EmitAt(sparks, BitePoint(scissors), -scissors.Transform.Forward + Vector3.UnitY, JuiceParticles.SparksPerBite);
    }

    private void BrokeThrough(Controller scissors)
    {
        BreakThroughs++;
        var at = BitePoint(scissors);
        var forward = scissors.Transform.Forward;
        if (breakSparks is not null)
            JuiceParticles.EmitAt(breakSparks, at, forward, JuiceParticles.SparksPerBreak);
        if (breakBits is not null)
            JuiceParticles.EmitAt(breakBits, at, forward, JuiceParticles.BitsPerBreak);
        World.Haptics.Medium();
        PlaySound(sounds?.Break);
        QueuePopup(at, PopupKind.Break);
    }

    /// <summary>Where the blades bite: the trail origin the cutting logic moves into the block, at blade height.</summary>
    private static Vector3 BitePoint(Controller scissors)
    {
        var origin = scissors.clipperMeshGenerator?.Position ?? scissors.Transform.Position;
        return origin + Vector3.UnitY * 0.35f;
    }

    private void TightenView(float dt, bool chewing)
    {
        if (hardView is null)
            return;
        var calm = PlayerSettings.IsReducedMotion(World);
        var target = chewing && !calm ? TightenDegrees : 0f;
        tighten += (target - tighten) * MathF.Min(1f, dt * TightenRate);
        kick = calm ? 0f : kick * MathF.Exp(-dt * KickDecay);
        hardView.FieldOfView = hardViewFov - tighten - kick * BiteKickDegrees;
    }
}
