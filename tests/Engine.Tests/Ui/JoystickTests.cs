using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Ui;
using static SnipRun.Engine.Tests.Ui.UiTestKit;

namespace SnipRun.Engine.Tests.Ui;

public sealed class JoystickTests
{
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
        stick.HandleRange = 0.5f;

        world.Ui.Process(PointerSample.Down(Center));
        world.Ui.Process(PointerSample.Move(Center + new Vector2(dx, dy)));

        Assert.True(stick.IsPressed);
        Assert.Equal(x, stick.Direction.X, 5);
        Assert.Equal(y, stick.Direction.Y, 5);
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
        world.Ui.Process(PointerSample.Move(Center + new Vector2(150, 0)));
        Assert.Equal(new Vector2(1, 0), stick.Direction);

        // A second finger on the stick does not take it over.
        world.Ui.Process(PointerSample.Down(Center + new Vector2(-100, 0), pointerId: 1));
        world.Ui.Process(PointerSample.Move(Center + new Vector2(-150, 0), pointerId: 1));
        world.Ui.Process(PointerSample.Up(Center, pointerId: 1));
        Assert.Equal(new Vector2(1, 0), stick.Direction);
        Assert.True(stick.IsPressed);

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

        stick.Enabled = false;

        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.False(stick.IsPressed);
    }
}
