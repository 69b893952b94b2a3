/*
 * Checks how image effects on a camera are scheduled within a frame: which callback each one gets,
 * in what order, and how many temporary textures that costs. Effects write their calls into one
 * shared list, which the test compares with the expected chain after a single measured frame.
 */
using SnipRun.Engine.Core;
using SnipRun.Engine.Rendering;

namespace SnipRun.Engine.Tests.Rendering;

public sealed class FrameScheduleTests
{
    private sealed class Effect : Behaviour, IPostProcess
    {
        public bool Reads;
        public string Label = "";
        /// <summary>
        /// Must be set before the world steps, since both callbacks add to it.
        /// </summary>
        public List<string> Calls = null!;

        public bool ReadsImage => Reads;

        public void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            Calls.Add($"{Label} image {(source.FromPool ? "temporary" : "own")}>{(destination is null ? "screen" : "temporary")}");
            // Passes the picture on, as the next effect in the chain reads what this one wrote.
            Graphics.Blit(source, destination);
        }

        public void OnRenderOver(RenderTexture? destination) =>
            Calls.Add($"{Label} over {(destination is null ? "screen" : "texture")}");
    }

    /// <summary>
    /// An image chain needs a temporary for the camera's drawing and one between neighbouring
    /// effects, so two effects take 2 and a lone one takes 1; the last writes to the screen.
    /// </summary>
    public static TheoryData<bool[], string[], int> Chains => new()
    {
        // what each effect reads, the calls made, temporaries taken
        { [false], ["a over screen"], 0 },
        { [false, false], ["a over screen", "b over screen"], 0 },
        // One effect that samples the image sends the whole chain through copies, in order.
        { [false, true], ["a image temporary>temporary", "b image temporary>screen"], 2 },
        { [true], ["a image temporary>screen"], 1 },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void EffectsThatReadNoImageDrawOverTheCamerasOwnDrawing(bool[] reads, string[] expected, int taken)
    {
        using var world = new World { Renderer = new HeadlessRenderer() };
        using var scope = world.Enter();
        var calls = new List<string>();
        var cam = new SceneObject("cam") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        for (var i = 0; i < reads.Length; i++)
        {
            var effect = cam.AddComponent<Effect>();
            (effect.Reads, effect.Label, effect.Calls) = (reads[i], ((char)('a' + i)).ToString(), calls);
        }
        // The first frame only warms things up: its calls and counts are thrown away so that the
        // assertions cover exactly one frame.
        world.Step(1f / 60f);
        calls.Clear();
        world.Rendering.Temporaries.ResetCounts();

        world.Step(1f / 60f);

        Assert.Equal(expected, calls);
        Assert.Equal(taken, world.Rendering.Temporaries.Taken);
        // Whatever was taken must be back in the pool by the end of the frame.
        Assert.Equal(0, world.Rendering.Temporaries.InUse);
    }
}
