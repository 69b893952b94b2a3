using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;

namespace SnipRun.Game.Content.Game;

/// <summary>The game's materials, made once per world from the built-in shaders.</summary>
public sealed class Palette
{
    public static readonly Color PaperColor = new(0.97f, 0.96f, 0.92f);
    public static readonly Color TableColor = new(0.55f, 0.36f, 0.22f);
    public static readonly Color SteelColor = new(0.78f, 0.8f, 0.84f);
    public static readonly Color HandleColor = new(0.93f, 0.27f, 0.33f);
    public static readonly Color FinishColor = new(0.25f, 0.8f, 0.45f);

    public Palette(RenderingState rendering)
    {
        var lit = rendering.FindShader(BuiltinShaders.Lit) ?? throw new InvalidOperationException("The lit shader is missing.");
        var mask = rendering.FindShader(BuiltinShaders.WorldMask) ?? lit;
        var unlit = rendering.FindShader(BuiltinShaders.Unlit) ?? lit;
        Lit = lit;
        Paper = new Material(mask) { Name = "Paper", Color = PaperColor };
        Table = new Material(lit) { Name = "Table", Color = TableColor };
        Steel = new Material(lit) { Name = "Steel", Color = SteelColor };
        Handle = new Material(lit) { Name = "Handle", Color = HandleColor, Cull = CullMode.Off };
        Finish = new Material(lit) { Name = "Finish", Color = FinishColor };
        TrailInk = new Material(unlit) { Name = "Trail", Color = Color.White, Cull = CullMode.Off };
        Unlit = unlit;
    }

    public Shader Lit { get; }
    public Shader Unlit { get; }
    public Material Paper { get; }
    public Material Table { get; }
    public Material Steel { get; }
    public Material Handle { get; }
    public Material Finish { get; }
    public Material TrailInk { get; }

    public Material LitColor(Color color, string name) => new(Lit) { Name = name, Color = color };
}
