/*
 * Drives JoystickBase with pointer samples sent through world.Ui.Process and checks its direction,
 * knob position and pressed state. Stick builds a fixed stick, while Floating builds one whose
 * background jumps to the press inside a full-screen touch area. Screen coordinates grow downwards
 * while stick direction and anchored positions grow upwards, so expected Y values change sign
 * between the two. The remaining tests bypass the pointer for part of their work, calling Show,
 * Hide or OnPointerUp, or writing Direction directly.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Ui;
using static SnipRun.Engine.Tests.Ui.UiTestKit;

namespace SnipRun.Engine.Tests.Ui;

public sealed class JoystickTests
{
    /// <summary>
    /// Middle of the stick's box: 100 + 200 / 2 on both axes.
    /// </summary>
    private static readonly Vector2 Center = new(200, 200);

    /// <summary>A 200x200 stick centred at (200, 200) with a knob; full deflection is 100 px from the centre.</summary>
    private static (JoystickBase Stick, RectTransform Knob) Stick(World world)
    {
        var image = ImageBox(Canvas(world).Obj(), "stick", 100, 100, 200, 200);
        var stick = image.SceneObject.AddComponent<JoystickBase>();
        var knob = new SceneObject("knob", image.SceneObject).AddComponent<RectTransform>();
        stick.Handle = knob;
        return (stick, knob);
    }

    /// <summary>
    /// The drag is divided by the 100 px radius, Y is flipped, and a result longer than 1 is cut
    /// back to length 1. So (300, 300) becomes (3, -3) and then (0.707, -0.707). A drag of (10, 10)
    /// has length 0.14, which is under the 0.2 dead zone and gives zero. Past the dead zone the
    /// value is not rescaled: 30 px still reads 0.3.
    /// </summary>
    [Theory]
    [InlineData(50f, 0f, 0f, 0.5f, 0f)]
    [InlineData(0f, 50f, 0f, 0f, -0.5f)] // screen Y down is stick Y negative
    [InlineData(0f, -300f, 0f, 0f, 1f)] // past the rim: clamped to full deflection
    [InlineData(300f, 300f, 0f, 0.70710677f, -0.70710677f)]
    [InlineData(10f, 10f, 0.2f, 0f, 0f)] // inside the dead zone
    [InlineData(30f, 0f, 0.2f, 0.3f, 0f)]
    public void DragDeflectsWithinTheUnitCircle(float dx, float dy, float deadZone, float x, float y)
    {
        using var world = new World();
        using var scope = world.Enter();
        var (stick, knob) = Stick(world);
        stick.DeadZone = deadZone;
        // Limits only the knob's travel, to 0.5 x 100 = 50 units at full deflection. The direction
        // is still measured against the whole 100 px radius.
        stick.HandleRange = 0.5f;

        world.Ui.Process(PointerSample.Down(Center));
        world.Ui.Process(PointerSample.Move(Center + new Vector2(dx, dy)));

        Assert.True(stick.IsPressed);
        Assert.Equal(x, stick.Direction.X, 5);
        Assert.Equal(y, stick.Direction.Y, 5);
        // The knob follows the clamped direction, not the raw finger offset, so it stays within
        // its range even for the 300 px drags.
        Assert.Equal(x * 50f, knob.AnchoredPosition.X, 3);
        Assert.Equal(y * 50f, knob.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void ReleaseRecentersAndOtherPointersAreIgnored()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (stick, knob) = Stick(world);
        world.Ui.Process(PointerSample.Down(Center + new Vector2(50, 0)));
        // 150 px is past the rim, so the direction holds at exactly (1, 0).
        world.Ui.Process(PointerSample.Move(Center + new Vector2(150, 0)));
        Assert.Equal(new Vector2(1, 0), stick.Direction);

        // A second finger on the stick does not take it over.
        world.Ui.Process(PointerSample.Down(Center + new Vector2(-100, 0), pointerId: 1));
        world.Ui.Process(PointerSample.Move(Center + new Vector2(-150, 0), pointerId: 1));
        world.Ui.Process(PointerSample.Up(Center, pointerId: 1));
        // Still the first finger's value: neither the second finger's move to the left nor its
        // release at the centre changed anything.
        Assert.Equal(new Vector2(1, 0), stick.Direction);
        Assert.True(stick.IsPressed);

        // This point is x = 350, outside the stick's 100..300 box. The release must still reach
        // the stick because the stick took the press.
        world.Ui.Process(PointerSample.Up(Center + new Vector2(150, 0)));
        Assert.False(stick.IsPressed);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector2.Zero, knob.AnchoredPosition);
    }

    [Fact]
    public void DisablingTheStickMidDragStopsIt()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (stick, _) = Stick(world);
        world.Ui.Process(PointerSample.Down(Center + new Vector2(0, -90)));

        // No release is sent, so disabling has to clear the direction and the press by itself.
        stick.Enabled = false;

        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.False(stick.IsPressed);
    }

    /// <summary>
    /// A floating stick whose touch area is the whole 1000 x 1000 screen, a 200 x 200 background resting at
    /// (300, 700) on screen and a knob; a button over the top-right corner (800..950).
    /// </summary>
    private static (JoystickBase Stick, RectTransform Background, RectTransform Knob, ClickRecorder Button) Floating(World world, bool hideWhenReleased = false)
    {
        var canvas = Canvas(world).Obj();
        var area = ImageBox(canvas, "touch area", 0, 0, 1000, 1000);
        var background = new SceneObject("background", area.Obj()).AddComponent<RectTransform>();
        background.SizeDelta = new Vector2(200, 200);
        // Offsets are measured from the middle of the area with Y up, so (-200, -200) from (500,
        // 500) lands on screen at (300, 700).
        background.AnchoredPosition = new Vector2(-200, -200);
        // Keeps the background, which is drawn over the touch area, from catching the press
        // itself.
        background.SceneObject.AddComponent<Image>().RaycastTarget = false;
        var knob = new SceneObject("knob", background.SceneObject).AddComponent<RectTransform>();
        var stick = area.Obj().AddComponent<JoystickBase>();
        stick.Background = background;
        stick.Handle = knob;
        stick.Mode = JoystickMode.Floating;
        stick.HideWhenReleased = hideWhenReleased;
        // Added after the touch area under the same canvas, so it is drawn on top and gets presses
        // in its corner first.
        var button = ImageBox(canvas, "button", 800, 50, 150, 150).Obj().AddComponent<ClickRecorder>();
        // One step runs once everything is wired up; the hide-when-released test expects the
        // background to be inactive already at this point, before any press.
        world.Step(1f / 60f);
        return (stick, background, knob, button);
    }

    /// <summary>
    /// Screen centre of the floating background while nobody holds the stick. It has to agree with
    /// the anchored position set in Floating.
    /// </summary>
    private static readonly Vector2 Rest = new(300, 700);

    [Fact]
    public void AFloatingStickCentresOnThePressAndGoesBackToRestOnRelease()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (stick, background, knob, _) = Floating(world);
        var press = new Vector2(600, 300);

        world.Ui.Process(PointerSample.Down(press));
        Assert.True(stick.IsPressed);
        Assert.Equal(press, background.ScreenRect.Center);
        // The background has moved under the finger, so the press itself is at zero distance and
        // gives no deflection.
        Assert.Equal(Vector2.Zero, stick.Direction);

        // The background is 200 wide, so its radius is 100 and a 50 px move reads 0.5.
        world.Ui.Process(PointerSample.Move(press + new Vector2(50, 0)));
        Assert.Equal(new Vector2(0.5f, 0), stick.Direction);
        Assert.Equal(0.5f, stick.Magnitude);
        // 400 px up the screen is four times the radius: the length is clamped to 1 and the Y sign
        // flips to positive.
        world.Ui.Process(PointerSample.Move(press + new Vector2(0, -400)));
        Assert.Equal(new Vector2(0, 1), stick.Direction);
        Assert.Equal(new Vector2(0, 100), knob.AnchoredPosition); // held at the rim
        // The background stays where the press put it; a finger going past the rim does not drag
        // it along.
        Assert.Equal(press, background.ScreenRect.Center);

        world.Ui.Process(PointerSample.Up(press + new Vector2(0, -400)));
        Assert.False(stick.IsPressed);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector2.Zero, knob.AnchoredPosition);
        // The release resets the background too, not just the knob, so the next press starts from
        // the resting place.
        Assert.Equal(Rest, background.ScreenRect.Center);
    }

    [Fact]
    public void APressOnAButtonOverTheStickIsTheButtons()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (stick, background, _, button) = Floating(world);

        // Inside the button, which covers x 800..950 and y 50..200. The later samples are over the
        // bare touch area, yet the press stays with the button.
        world.Ui.Process(PointerSample.Down(new Vector2(850, 100)));
        world.Ui.Process(PointerSample.Move(new Vector2(700, 300)));
        world.Ui.Process(PointerSample.Up(new Vector2(700, 300)));

        // There is no click, since the release was not over the button.
        Assert.Equal(["button.Down", "button.Up"], button.Log);
        Assert.False(stick.IsPressed);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Rest, background.ScreenRect.Center);
    }

    [Fact]
    public void HiddenWhenReleasedTheBackgroundShowsOnlyWhileHeld()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (_, background, _, _) = Floating(world, hideWhenReleased: true);
        Assert.False(background.SceneObject.ActiveSelf);

        world.Ui.Process(PointerSample.Down(new Vector2(500, 500)));
        // The press is caught by the touch area, which stays active, so an inactive background can
        // still be brought back.
        Assert.True(background.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(500, 500), background.ScreenRect.Center);

        world.Ui.Process(PointerSample.Up(new Vector2(500, 500)));
        Assert.False(background.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ShowingAStillHeldStickReleasesAndCentresIt()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (stick, background, knob, _) = Floating(world);
        var press = new Vector2(500, 500);
        // Uses pointer 1, so the stick has to remember which pointer holds it and not assume
        // pointer 0.
        world.Ui.Process(PointerSample.Down(press, pointerId: 1));
        world.Ui.Process(PointerSample.Move(press + new Vector2(80, 0), pointerId: 1));

        // The stick is already visible and held. Show must still reset it, or it would stay
        // deflected with a finger it no longer follows.
        stick.Show();

        Assert.False(stick.IsPressed);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector2.Zero, knob.AnchoredPosition);
        Assert.Equal(Rest, background.ScreenRect.Center);
        // The finger that never lifted no longer steers, nor does its late release do anything.
        world.Ui.Process(PointerSample.Move(press + new Vector2(-80, 0), pointerId: 1));
        world.Ui.Process(PointerSample.Up(press + new Vector2(-80, 0), pointerId: 1));
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Rest, background.ScreenRect.Center);

        // A release made in code lets go whoever holds the stick.
        world.Ui.Process(PointerSample.Down(press, pointerId: 2));
        world.Ui.Process(PointerSample.Move(press + new Vector2(0, 60), pointerId: 2));
        Assert.True(stick.IsPressed);
        // The event data is blank and is not set up for pointer 2, which holds the stick. A direct
        // call releases it all the same.
        stick.OnPointerUp(new PointerEventData());
        Assert.False(stick.IsPressed);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void AHiddenStickIgnoresPressesUntilShown()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (stick, background, _, _) = Floating(world);
        // Left held on purpose, so that Hide has a press to cancel.
        world.Ui.Process(PointerSample.Down(new Vector2(500, 500)));

        stick.Hide();

        Assert.False(stick.IsShown);
        Assert.False(stick.IsPressed);
        Assert.False(background.SceneObject.ActiveSelf);
        // Lifts the finger from the cancelled press, so the Down that follows is a new press and
        // tests the hidden state alone.
        world.Ui.Process(PointerSample.Up(new Vector2(500, 500)));
        world.Ui.Process(PointerSample.Down(new Vector2(400, 400)));
        world.Ui.Process(PointerSample.Move(new Vector2(450, 400)));
        Assert.False(stick.IsPressed);
        Assert.Equal(Vector2.Zero, stick.Direction);
        // Again lifts the finger first, so the press after Show is a fresh one.
        world.Ui.Process(PointerSample.Up(new Vector2(450, 400)));

        stick.Show();
        Assert.True(background.SceneObject.ActiveSelf);
        world.Ui.Process(PointerSample.Down(new Vector2(400, 400)));
        world.Ui.Process(PointerSample.Move(new Vector2(450, 400)));
        // The finger moved 50 px from the new press point, so a stick shown again measures from
        // there with the same 100 px radius.
        Assert.Equal(new Vector2(0.5f, 0), stick.Direction);
    }

    [Fact]
    public void WrittenInputStaysInTheUnitCircleAndMovesTheKnob()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (stick, knob) = Stick(world);

        // Length 5, so the value is scaled to (0.6, 0.8), keeping its angle. HandleRange is left
        // at its default here, and the knob moves by the full 100 units per unit of direction.
        stick.Direction = new Vector2(3, 4);
        Assert.Equal(0.6f, stick.Direction.X, 5);
        Assert.Equal(0.8f, stick.Direction.Y, 5);
        Assert.Equal(60f, knob.AnchoredPosition.X, 3);
        Assert.Equal(80f, knob.AnchoredPosition.Y, 3);

        // One NaN component zeroes the whole vector, even though the Y value is valid. Otherwise
        // NaN would spread into the knob's position.
        stick.Direction = new Vector2(float.NaN, 0.5f);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector2.Zero, knob.AnchoredPosition);
    }

    [Fact]
    public void AScreenPointBecomesTheAnchoredPositionThatPutsTheBackgroundUnderIt()
    {
        // Canvas units are 2 px: the stick's rect spans pixels 100..900 and the background is anchored to its bottom-left.
        using var world = new World();
        using var scope = world.Enter();
        world.Ui.SetScreenSize(1000, 1000);
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        // A 1000 px screen over a 500 unit reference gives the factor of 2.
        canvas.ReferenceResolution = new Vector2(500, 500);
        var area = ImageBox(canvas.Obj(), "touch area", 50, 50, 400, 400);
        var background = new SceneObject("background", area.Obj()).AddComponent<RectTransform>();
        // The anchor is the area's bottom-left corner, at pixel (100, 900).
        background.AnchorMin = background.AnchorMax = Vector2.Zero;
        background.SizeDelta = new Vector2(50, 50);
        var stick = area.Obj().AddComponent<JoystickBase>();
        stick.Background = background;

        // From the anchor the point is 200 px right and 200 px up, so dividing by 2 gives (100,
        // 100) units.
        var anchored = stick.ScreenPointToAnchoredPosition(new Vector2(300, 700));

        Assert.Equal(new Vector2(100, 100), anchored);
        // Applies the result by hand to check the round trip: the background's centre must land on
        // the pixel that was asked for.
        background.AnchoredPosition = anchored;
        Assert.Equal(new Vector2(300, 700), background.ScreenRect.Center);
    }
}
