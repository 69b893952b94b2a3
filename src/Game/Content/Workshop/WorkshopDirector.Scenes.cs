/*
 * Plays the small scenes that go with each task and keeps the HUD in step with them. The pick-up,
 * deliver and collect scenes start their tweens and sounds, then at once return a length in
 * seconds, while the motion runs on by itself. Props, character, HUD and sounds may each be
 * absent; the matching effects are then skipped, but the length and the reward stay the same.
 */
using System.Collections;
using System.Numerics;
using SnipRun.Engine.Audio;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Timing;
using SnipRun.Engine.Tweening;
using SnipRun.Engine.Ui;
using SnipRun.Game.TopDown;

namespace SnipRun.Game.Content.Workshop;

public sealed partial class WorkshopDirector
{
    /// <summary>
    /// The arms hang down, so a negative pitch swings them forward: at -72 degrees a hand 0.43
    /// below the shoulder ends about 0.41 in front of it, next to the roll at 0.42.
    /// </summary>
    public const float CarryPitch = -72f;

    internal Stations? stations;
    internal WorkshopCharacter.Parts? character;
    internal WorkshopHud.Parts? hud;
    internal WorkshopSounds? sounds;

    /// <summary>The rack's roll flies into the player's arms. Returns how long the little scene lasts.</summary>
    private float PickUpScene(PointerTarget place)
    {
        if (stations is not null && character is not null)
        {
            // The first pick-up place belongs to the right rack; any other place, or an empty
            // list, falls to the left one.
            var rack = ReferenceEquals(place, pickUps.Length > 0 ? pickUps[0] : null) ? stations.RightRack : stations.LeftRack;
            Pop(rack.Roll, show: false, 0.25f);
            Pop(character.CarriedRoll, show: true, 0.3f, 0.15f);
            Raise(character.Arms, CarryPitch);
        }
        // Kept outside the check, so the scene sounds and lasts the same without props.
        Play(sounds?.Pick);
        return 0.45f;
    }

    /// <summary>The roll goes onto the bench, the blade comes down twice, and out comes a stack of sheets.</summary>
    private float DeliverScene()
    {
        if (stations is not null && character is not null)
        {
            Pop(character.CarriedRoll, show: false, 0.2f);
            Raise(character.Arms, 0f);
            // Four yoyo legs of 0.16 after a 0.3 delay make two strokes, with the blade down at
            // 0.46 and 0.78 seconds. The waits in Cut are timed to these moments.
            Swing(stations.Cutter.Blade, 24f, 0f, 0.16f, Ease.InQuad, 0.3f, loops: 4, LoopType.Yoyo);
            StartRoutine(Cut(stations));
        }
        return 1.1f;
    }

    /// <summary>
    /// The waits add up from the start of the delivery: roll on the bench at 0.1, chops at 0.46 and
    /// 0.78, sheets from 0.85, money at 1.0. Change the blade's swing and these have to move with
    /// it.
    /// </summary>
    private IEnumerator Cut(Stations at)
    {
        yield return Wait.Seconds(0.1f);
        Pop(at.Cutter.Roll, show: true, 0.25f);
        yield return Wait.Seconds(0.36f);
        Play(sounds?.Chop, 0.7f);
        yield return Wait.Seconds(0.32f);
        Play(sounds?.Chop, 0.7f);
        yield return Wait.Seconds(0.07f);
        Pop(at.Cutter.Roll, show: false, 0.2f);
        Pop(at.Cutter.Sheets, show: true, 0.3f, 0.05f);
        yield return Wait.Seconds(0.15f);
        Pop(at.Till.Money, show: true, 0.35f);
    }

    /// <summary>The money goes into the wallet with a rising "+$" and the bench is cleared for the next roll.</summary>
    private float CollectScene()
    {
        wallet?.AddMoney(Reward);
        Play(sounds?.Coin);
        if (stations is not null)
        {
            Pop(stations.Till.Money, show: false, 0.25f);
            Pop(stations.Cutter.Sheets, show: false, 0.3f, 0.2f);
            foreach (var rack in (ReadOnlySpan<Stations.RackProps>)[stations.RightRack, stations.LeftRack])
            {
                // Only the rack that was emptied gets a new roll; the full one is left alone.
                if (!rack.Roll.SceneObject.ActiveSelf)
                    Pop(rack.Roll, show: true, 0.3f, 0.4f);
            }
        }
        if (hud?.Gain is { } gain)
        {
            // "+$15" pops up beside the money and floats off.
            var rect = gain.GetComponent<RectTransform>()!;
            var fade = gain.GetComponent<UiGroup>()!;
            // Stops an earlier pop-up's tweens before the reset below, or they would go on writing
            // position and alpha over the new ones.
            Tween.KillTweensOf(rect);
            Tween.KillTweensOf(fade);
            gain.SetActive(true);
            rect.AnchoredPosition = WorkshopHud.GainAt;
            fade.Alpha = 1f;
            Tween.Vector2(rect, () => rect.AnchoredPosition, v => rect.AnchoredPosition = v, WorkshopHud.GainAt + new Vector2(0f, 40f), 0.9f)
                .SetEase(Ease.OutCubic);
            // Fades from 0.65 to 1.0 seconds, outlasting both the 0.9 rise and the 0.5 returned,
            // and then hides the object.
            Tween.Alpha(fade, () => fade.Alpha, a => fade.Alpha = a, 0f, 0.35f).SetDelay(0.65f).OnComplete(() => gain.SetActive(false));
        }
        if (hud?.Money is { } money)
        {
            var t = money.Transform;
            Tween.KillTweensOf(t);
            // A punch cut short can leave the scale off its rest size, so it is put back to one
            // before the next starts from it.
            t.LocalScale = Vector3.One;
            Tween.PunchScale(t, () => t.LocalScale, v => t.LocalScale = v, new Vector3(0.3f), 0.4f, 6, 0.5f);
        }
        return 0.5f;
    }

    private void Play(AudioClip? clip, float volume = 1f)
    {
        // A missing clip is silence, which lets callers pass sounds?.Pick without a check.
        if (clip is not null)
            World.Audio.Play(clip, volume);
    }

    private void ShowTask(Step step)
    {
        if (hud is null)
            return;
        // Any step other than PickUp and Deliver shows as the third, collecting the money.
        var (text, colour) = step switch
        {
            Step.PickUp => ("Pick up a paper roll", WorkshopLooks.Blue),
            Step.Deliver => ("Take it to the cutting bench", WorkshopLooks.Green),
            _ => ("Collect the money", WorkshopLooks.Gold),
        };
        Say(hud.Task, text);
        Say(hud.Step, step switch
        {
            Step.PickUp => "STEP 1 OF 3",
            Step.Deliver => "STEP 2 OF 3",
            _ => "STEP 3 OF 3",
        });
        hud.TaskBadge.Color = colour;
        var card = hud.Task.Transform.Parent!;
        Tween.KillTweensOf(card);
        card.LocalScale = Vector3.One;
        Tween.PunchScale(card, () => card.LocalScale, v => card.LocalScale = v, new Vector3(0.06f), 0.35f, 5, 0.5f);
    }

    /// <summary>The first push of the stick puts the hint away.</summary>
    protected override void LateUpdate()
    {
        // Direction is tested as well as IsPressed because keys steer the stick without pressing
        // it. Once the hint is hidden the first test fails, so the stick is no longer looked at.
        if (hud is { Hint.ActiveSelf: true } && joystick is { } stick && (stick.IsPressed || stick.Direction != Vector2.Zero))
            hud.Hint.SetActive(false);
    }
}
