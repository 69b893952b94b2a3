using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Inputs;

namespace SnipRun.Game.Tests.Cameras;

/// <summary>
/// A frame-by-frame input source: what it holds is set between steps. The pointer (and so touch 0), an optional
/// second finger, the wheel, keys and named buttons; <see cref="Synthetic"/> reports the pointer as the steering
/// drag's stand-in.
/// </summary>
internal sealed class Fingers(int width, int height) : IInputSource
{
    private readonly TouchReport[] touches = new TouchReport[2];

    public bool Held { get; set; }

    public Vector2 Pointer { get; set; } = new(width / 2f, height / 2f);

    /// <summary>A second finger, for a pinch with the pointer; null when only the pointer is down.</summary>
    public Vector2? Second { get; set; }

    public float Wheel { get; set; }

    public bool Synthetic { get; set; }

    public HashSet<Key> Keys { get; } = [];

    public HashSet<string> Buttons { get; } = [];

    public void Fill(InputState state, float unscaledDt)
    {
        var writer = state.Writer;
        writer.SetScreenSize(width, height);
        writer.SetPointer(Held, Pointer);
        if (Synthetic)
            writer.MarkPointerSynthetic();
        if (Held && Second is { } second)
        {
            touches[0] = new TouchReport(0, Pointer);
            touches[1] = new TouchReport(1, second);
            writer.SetTouches(touches);
        }
        if (Wheel != 0f)
            writer.SetAxis(AxisNames.MouseScrollWheel, Wheel);
        foreach (var key in Keys)
            writer.SetKey(key, true);
        foreach (var button in Buttons)
            writer.SetButton(button, true);
    }

    /// <summary>Moves the held pointer from where it is to <paramref name="to"/> in even steps, one frame each.</summary>
    public void DragTo(World world, Vector2 to, int frames, float frame = 1f / 60f)
    {
        var from = Pointer;
        for (var i = 1; i <= frames; i++)
        {
            Pointer = Vector2.Lerp(from, to, i / (float)frames);
            world.Step(frame);
        }
    }
}
