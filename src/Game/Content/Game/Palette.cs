using System.Numerics;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Content.Looks;

namespace SnipRun.Game.Content.Game;

/// <summary>
/// The game's materials, made once per world from the built-in shaders, and the chapter's look: the table,
/// the sky and the sun change with <see cref="Apply"/>; everything standing on the sheet keeps its colours.
/// </summary>
public sealed class Palette
{
    public static readonly Color PaperColor = ChapterLook.Hex(0xF7F3EA);
    public static readonly Color SteelColor = ChapterLook.Hex(0xC8CED6);
    public static readonly Color ScrewColor = ChapterLook.Hex(0xE0C27A);
    public static readonly Color HandleColor = ChapterLook.Hex(0x1FA79B);
    public static readonly Color FinishColor = new(0.25f, 0.8f, 0.45f);

    /// <summary>How much of the screw's colour its slot keeps (a vertex colour on the brass).</summary>
    public static readonly Color ScrewSlotShade = new(0.45f, 0.42f, 0.38f);

    /// <summary>World units of paper one tile of its grain covers.</summary>
    public const float PaperTile = 2.2f;

    /// <summary>World units of table one tile of its texture covers.</summary>
    public const float TableTile = 3.2f;

    /// <summary>Where the slit opens in the filtered cut mask (see <see cref="ScissorsModel"/> for the ribbon it is drawn with).</summary>
    public const float SlitThreshold = ScissorsModel.SlitThreshold;

    private readonly Texture2D wood;
    private readonly Texture2D felt;

    public Palette(RenderingState rendering)
    {
        var lit = rendering.FindShader(BuiltinShaders.Lit) ?? throw new InvalidOperationException("The lit shader is missing.");
        var mask = rendering.FindShader(BuiltinShaders.WorldMask) ?? lit;
        var unlit = rendering.FindShader(BuiltinShaders.Unlit) ?? lit;
        var coverage = rendering.FindShader(BuiltinShaders.Coverage) ?? unlit;
        Lit = lit;
        Unlit = unlit;

        // The paper: grain laid over the world, so it runs on across pieces; opened where the cut mask says,
        // with a darker rim just outside the slit. Drawn before the table, which it mostly covers.
        Paper = new Material(mask) { Name = "Paper", MainTexture = LookTextures.Paper(PaperColor), RenderQueue = RenderQueue.Cover };
        Paper.SetVector("_MainTex_ST", new Vector4(1f / PaperTile, 1f / PaperTile, 0f, 0f));
        Paper.SetFloat("_SlitThreshold", SlitThreshold);
        Paper.SetFloat("_RimWidth", ScissorsModel.RimWidth);
        Paper.SetColor("_RimColor", new Color(0.58f, 0.54f, 0.5f));

        wood = LookTextures.Wood();
        felt = LookTextures.Felt();
        Table = new Material(lit) { Name = "Table" };
        Table.SetFloat("_WorldUV", 1f);
        Table.SetVector("_MainTex_ST", new Vector4(1f / TableTile, 1f / TableTile, 0f, 0f));

        Steel = new Material(lit) { Name = "Steel", Color = SteelColor };
        Glossy(Steel, 1f, 0.8f);
        Screw = new Material(lit) { Name = "Screw", Color = ScrewColor };
        Glossy(Screw, 0.9f, 0.7f);
        Handle = new Material(lit) { Name = "Handle", Color = HandleColor };
        Glossy(Handle, 0.45f, 0.6f);
        Finish = new Material(lit) { Name = "Finish", MainTexture = LookTextures.Chequer(FinishColor, new Color(0.97f, 0.97f, 0.94f)) };
        Finish.SetFloat("_WorldUV", 1f);
        Finish.SetVector("_MainTex_ST", new Vector4(2f, 2f, 0f, 0f));
        // The trail is never seen: the mask cameras draw its coverage, highest along the cut's line.
        TrailInk = new Material(coverage) { Name = "Trail", Cull = CullMode.Off, Blend = MaterialBlend.Maximum };
        Apply(ChapterLook.Oak);
    }

    public Shader Lit { get; }
    public Shader Unlit { get; }
    public Material Paper { get; }
    public Material Table { get; }
    public Material Steel { get; }
    public Material Screw { get; }
    public Material Handle { get; }
    public Material Finish { get; }
    public Material TrailInk { get; }

    /// <summary>The chapter's look now in use.</summary>
    public ChapterLook Look { get; private set; } = ChapterLook.Oak;

    /// <summary>Bumped by every <see cref="Apply"/>, so the scene's sky and sun know to follow.</summary>
    public int LookVersion { get; private set; }

    /// <summary>Dresses the table (and, through <see cref="StageLook"/>, the sky and the sun) in a chapter's look.</summary>
    public void Apply(ChapterLook look)
    {
        ArgumentNullException.ThrowIfNull(look);
        Look = look;
        LookVersion++;
        Table.MainTexture = look.Surface == TableSurface.Wood ? wood : felt;
        Table.Color = LookTextures.Tint(look.Table);

    }

    /// <summary>The look of the chapter at <paramref name="chapterIndex"/> (from 0), taking the looks round again past the last.</summary>
    public void ApplyChapter(int chapterIndex) => Apply(ChapterLook.ForChapter(chapterIndex));

    public Material LitColor(Color color, string name) => new(Lit) { Name = name, Color = color };

    private static void Glossy(Material material, float specular, float glossiness)
    {
        material.SetFloat("_Specular", specular);
        material.SetFloat("_Glossiness", glossiness);
    }
}
