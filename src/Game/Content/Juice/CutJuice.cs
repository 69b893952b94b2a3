using System.Numerics;
using SnipRun.Engine.Cameras;
using SnipRun.Engine.Core;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Content.Game;
using SnipRun.Game.Feedback;
using SnipRun.Game.Run;
using SnipRun.Game.Scoring;
using SnipRun.Game.Ui;
using static SnipRun.Game.StateMachine.StateTransitionManager;

namespace SnipRun.Game.Content.Juice;

/// <summary>
/// How the run answers what the blades do: a clean snip stops time for a blink, throws paper dust, snips and
/// pops its score; a chew sparks and grinds with every bite and the view closes in a little, breaking through
/// bursts; a jam clunks, shakes the view and flashes the edge red; fury blurs the blades, thickens the wind and
/// hums upward; the finish throws confetti. The scene's listeners call the public operations; the rest is read
/// from the scissors as they run, never written. Reduced motion keeps the fades and drops the hit-stop, the
/// shake, the flash and the camera's nudges.
/// </summary>
public sealed partial class CutJuice : Behaviour
{
    /// <summary>Name of the time hold a clean cut takes.</summary>
    public const string HitStop = "hit-stop";

    /// <summary>Unscaled seconds a clean cut stops time for.</summary>
    public const float HitStopSeconds = 0.04f;

    /// <summary>Seconds the view shakes when a jam breaks.</summary>
    public const float JamShakeSeconds = 0.25f;

    public Controller? controller;
    public ComboManager? combo;
    public RunDirector? director;
    public GameSounds? sounds;
    public DiegeticFeedbackSystem? popups;
    public Camera? view;
    public EdgeFlash? flash;
    public BladeBlur? blur;
    public WindFXFeedback? wind;
    public CameraShaking? jamShake;
    public VirtualCamera? hardView;
    public ParticleSystem? dust;
    public ParticleSystem? sparks;
    public ParticleSystem? breakSparks;
    public ParticleSystem? breakBits;
    public ParticleSystem[] confetti = [];

    private bool InRun => director is null || director.Current == States.InGame;

    /// <summary>A clean cut of a normal obstacle.</summary>
    public void GoodCut()
    {
        var scissors = controller;
        if (!PlayerSettings.IsReducedMotion(World))
            World.Time.HoldFor(HitStop, HitStopSeconds);
        PlaySound(sounds?.Snip);
        if (scissors is null)
            return;
        var at = CutPoint(scissors);
        if (dust is not null)
            JuiceParticles.EmitAt(dust, at, scissors.Transform.Forward, JuiceParticles.DustPerCut);
        QueuePopup(at, PopupKind.Snip);
    }

    /// <summary>A jam broke: the blades gave up on a stiff obstacle.</summary>
    public void Jammed()
    {
        PlaySound(sounds?.Jam);
        flash?.Flash();
        jamShake?.Shake(JamShakeSeconds);
    }

    /// <summary>The finish: confetti from both sides of the sheet ahead.</summary>
    public void Won()
    {
        PlaySound(sounds?.Win);
        if (controller is not { } scissors)
            return;
        var ahead = scissors.Transform.Position + Vector3.UnitZ * 2f;
        for (var i = 0; i < confetti.Length; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var from = ahead + new Vector3(2.2f * side, 0.2f, 0.6f * i);
            JuiceParticles.EmitAt(confetti[i], from, new Vector3(-0.35f * side, 1f, 0.15f), JuiceParticles.ConfettiPerColour);
        }
    }

    /// <summary>A run starts: nothing carried over from the last one.</summary>
    public void RunStarted()
    {
        ResetHard();
        ResetPopups();
    }

    protected override void Awake()
    {
        AwakeHard();
        AwakeFury();
    }

    protected override void LateUpdate()
    {
        var dt = World.Time.DeltaTime;
        if (sounds is not null && combo is not null)
            sounds.ComboStep = (int)combo.currentMultiplicator - 1;
        LateHard(dt);
        LateFury(dt);
        LatePopups(dt);
    }

    /// <summary>Where a snip meets the obstacle: just ahead of the pivot, at the height of the blades' bite.</summary>
    private static Vector3 CutPoint(Controller scissors) =>
        scissors.Transform.Position + scissors.Transform.Forward * 0.9f + Vector3.UnitY * 0.4f;

    private void PlaySound(Engine.Audio.AudioClip? clip, float volume = 1f)
    {
        if (sounds is not null && clip is not null)
            sounds.Play(World, clip, volume);
    }
}
