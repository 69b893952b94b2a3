using System.Numerics;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Tweening;
using SnipRun.Engine.Ui;

namespace SnipRun.Game.TopDown;

/// <summary>
/// The game's floating stick: its background jumps under the finger on a press and goes back to its rest spot
/// (<see cref="inactivePos"/>, middle-centre anchored) on release, tinted pressed or released. The touch area is
/// the stick's own image (<see cref="triggerImage"/>); <see cref="activated"/> gates presses. Leave the base in
/// its fixed mode: this class does the floating itself.
/// </summary>
public sealed class CustomJoystick : JoystickBase
{
    public const float ShowDuration = 1f;

    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    public JoystickRef? joysticRef;
    public Color backgroundInactiveColor;
    public Color backgroundActiveColor;
    public Color handleInactiveColor;
    public Color handleActiveColor;
    public Vector2 inactivePos;
    public bool activated;
    public Image? triggerImage;

    private PointerEventData? releaseEvent;

    /// <summary>Accepts touches again, lets go of any held stick and pops the background in.</summary>
    public override void Show()
    {
        activated = true;
        SetTouchable(true);
        OnPointerUp(releaseEvent ??= new PointerEventData());
        var background = BackgroundRect.Transform;
        Tween.KillTweensOf(background);
        background.LocalScale = Vector3.Zero;
        base.Show();
        Tween.Scale(background, () => background.LocalScale, v => background.LocalScale = v, Vector3.One, ShowDuration)
            .SetEase(Ease.OutElastic);
    }

    /// <summary>Refuses touches and hides the background. A held stick stays held until its finger lifts.</summary>
    public override void Hide()
    {
        activated = false;
        SetTouchable(false);
        var background = BackgroundRect.SceneObject;
        if (background.IsAlive)
            background.SetActive(false);
    }

    public void Enable()
    {
        activated = true;
        SetTouchable(true);
    }

    public void Disable()
    {
        activated = false;
        SetTouchable(false);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // A second finger must not drag the background away from the one that holds the stick.
        if (!activated || IsPressed)
            return;
        var background = BackgroundRect;
        background.AnchorMin = background.AnchorMax = Vector2.Zero;
        SetColors(backgroundActiveColor, handleActiveColor);
        background.AnchoredPosition = ScreenPointToAnchoredPosition(eventData.Position);
        base.OnPointerDown(eventData);
    }

    /// <summary>
    /// Lets go of the stick. A finger lifted while the stick is disabled still lets go, so enabling it later does
    /// not bring back a deflection that no finger holds.
    /// </summary>
    public override void OnPointerUp(PointerEventData eventData)
    {
        if (!activated && !IsPressed)
            return;
        base.OnPointerUp(eventData);
        if (IsPressed)
            return;
        SetColors(backgroundInactiveColor, handleInactiveColor);
        PlaceAtRest();
    }

    protected override void Start()
    {
        if (joysticRef is not null)
            joysticRef.joystick = this;
        base.Start();
        SetColors(backgroundInactiveColor, handleInactiveColor);
        PlaceAtRest();
        triggerImage = GetComponent<Image>();
    }

    private void PlaceAtRest()
    {
        var background = BackgroundRect;
        background.AnchorMin = background.AnchorMax = Middle;
        background.AnchoredPosition = inactivePos;
    }

    private void SetColors(Color background, Color handle)
    {
        if (BackgroundImage is { } b)
            b.Color = background;
        if (HandleImage is { } h)
            h.Color = handle;
    }

    private void SetTouchable(bool value)
    {
        if (triggerImage is not null)
            triggerImage.RaycastTarget = value;
    }
}
