using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Tweening;
using SnipRun.Game.TopDown;

namespace SnipRun.Game.Content.Workshop;

public sealed partial class WorkshopDirector
{
    public const float CarryPitch = -72f;

    internal Stations? stations;
    internal WorkshopCharacter.Parts? character;
    internal WorkshopHud.Parts? hud;

    /// <summary>The rack's roll flies into the player's arms. Returns how long the little scene lasts.</summary>
    private float PickUpScene(PointerTarget place)
    {
        if (stations is not null && character is not null)
        {
            var rack = ReferenceEquals(place, pickUps.Length > 0 ? pickUps[0] : null) ? stations.RightRack : stations.LeftRack;
            Pop(rack.Roll, show: false, 0.25f);
            Pop(character.CarriedRoll, show: true, 0.3f, 0.15f);
            Raise(character.Arms, CarryPitch);
        }
        return 0.45f;
    }

    /// <summary>The roll goes onto the bench, the blade comes down twice, and out comes a stack of sheets.</summary>
    private float DeliverScene()
    {
        if (stations is not null && character is not null)
        {
            var cutter = stations.Cutter;
            Pop(character.CarriedRoll, show: false, 0.2f);
            Raise(character.Arms, 0f);
            Pop(cutter.Roll, show: true, 0.25f, 0.1f);
            Swing(cutter.Blade, 24f, 0f, 0.16f, Ease.InQuad, 0.3f, loops: 4, LoopType.Yoyo);
            Pop(cutter.Roll, show: false, 0.2f, 0.85f);
            Pop(cutter.Sheets, show: true, 0.3f, 0.9f);
            Pop(stations.Till.Money, show: true, 0.35f, 1f);
        }
        return 1.1f;
    }

    /// <summary>The money goes into the wallet with a rising "+$" and the bench is cleared for the next roll.</summary>
    private float CollectScene()
    {
        wallet?.AddMoney(Reward);
        if (stations is not null)
        {
            Pop(stations.Till.Money, show: false, 0.25f);
            Pop(stations.Cutter.Sheets, show: false, 0.3f, 0.2f);
            foreach (var rack in (ReadOnlySpan<Stations.RackProps>)[stations.RightRack, stations.LeftRack])
            {
                if (!rack.Roll.SceneObject.ActiveSelf)
                    Pop(rack.Roll, show: true, 0.3f, 0.4f);
            }
        }
        if (hud?.Gain is { } gain)
        {
            var rect = gain.RectTransform;
            Tween.KillTweensOf(rect);
            Tween.KillTweensOf(gain);
            gain.Value = "+$" + Reward;
            gain.SceneObject.SetActive(true);
            var start = new Vector2(200f, -150f);
            rect.AnchoredPosition = start;
            gain.Color = gain.Color.WithAlpha(1f);
            Tween.Vector2(rect, () => rect.AnchoredPosition, v => rect.AnchoredPosition = v, start + new Vector2(0f, 60f), 0.9f).SetEase(Ease.OutCubic);
            Tween.Alpha(gain, () => gain.Color.A, a => gain.Color = gain.Color.WithAlpha(a), 0f, 0.4f).SetDelay(0.6f)
                .OnComplete(() => gain.SceneObject.SetActive(false));
        }
        if (hud?.Money is { } money)
        {
            var t = money.Transform;
            Tween.KillTweensOf(t);
            t.LocalScale = Vector3.One;
            Tween.PunchScale(t, () => t.LocalScale, v => t.LocalScale = v, new Vector3(0.3f), 0.4f, 6, 0.5f);
        }
        return 0.5f;
    }

    private void ShowTask(Step step)
    {
        if (hud is null)
            return;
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
        if (hud is { Hint.ActiveSelf: true } && joystick is { } stick && (stick.IsPressed || stick.Direction != Vector2.Zero))
            hud.Hint.SetActive(false);
    }
}
