/*
 * Runs whole world frames on scripted input to check the order within a frame: the UI takes in the
 * pointer before behaviours update, so a probe reading IsPointerOverUi in Update sees the current
 * frame's answer.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Inputs;

namespace SnipRun.Engine.Tests.Ui;

public sealed class UiFrameTests
{
    private sealed class OverUiProbe : Behaviour
    {
        public List<bool> Seen = [];
        protected override void Update() => Seen.Add(World.Ui.IsPointerOverUi());
    }

    [Fact]
    public void TheFrameRoutesInputPointerToTheUiBeforeUpdates()
    {
        using var world = new World();
        using var scope = world.Enter();
        var canvas = UiTestKit.Canvas(world, screen: 1000);
        var button = UiTestKit.ImageBox(canvas.Obj(), "button", 100, 100, 200, 100);
        var recorder = button.Obj().AddComponent<ClickRecorder>();
        var probe = new SceneObject("probe").AddComponent<OverUiProbe>();
        // Each action fills one frame: pressed over the button, released there, then moved to
        // empty space. The probe therefore sees true, true, false.
        world.InputSource = new ScriptedInputSource(1000, 1000)
            .Press(new Vector2(150, 150)).Release().MoveTo(new Vector2(900, 900));

        world.Run(3, 1f / 60f);

        Assert.Contains("button.Click", recorder.Log);
        Assert.Equal([true, true, false], probe.Seen);
    }
}
