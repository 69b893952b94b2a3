using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Navigation;
using SnipRun.Engine.Physics;
using SnipRun.Engine.Rendering;
using static SnipRun.Game.Content.Workshop.WorkshopLayout;
using L = SnipRun.Game.Content.Workshop.WorkshopLooks;

namespace SnipRun.Game.Content.Workshop;

/// <summary>
/// Builds the room: the plank floor and the ground around it, the walls, the furniture and the paper stacks
/// as one painted mesh and one mesh of contact shadows, a box collider for everything that stands in the way,
/// and the walkable floor planned round them.
/// </summary>
internal static partial class WorkshopRoom
{
    public const int GroundLayer = 7;
    public const int PropsLayer = 6;
    public const int PlayerLayer = 8;
    public const float MinBlockHeight = 3f;

    public sealed record Parts(NavSurface Surface, BoxCollider Floor, Stations Stations);

    public static Parts Build(World world, L looks)
    {
        var paint = new MeshBatch();
        var shadows = new MeshBatch();
        var root = world.CreateObject("Workshop Room");

        var floor = Floor(root, paint);
        Walls(root, paint);
        foreach (var (footprint, height) in Stacks)
            PaperStack(root, paint, shadows, footprint, height);
        foreach (var bench in Benches)
            WorkBench(root, paint, shadows, bench);
        CrateStack(root, paint, shadows, Crates);
        var stations = new Stations(
            Rack(root, looks, paint, shadows, RightRack, facing: -1f),
            Rack(root, looks, paint, shadows, LeftRack, facing: 1f),
            Cutter(root, looks, paint, shadows, CuttingBench),
            Till(root, looks, paint, shadows, Counter));

        Show(root, "Painted", paint.Build("Workshop"), looks.Painted);
        var shadowObject = Show(root, "Shadows", shadows.Build("Workshop Shadows"), looks.Shadow);
        shadowObject.Transform.Position = new Vector3(0f, 0.012f, 0f);

        var navigation = root.AddComponent<NavSurface>();
        navigation.Floor = floor;
        navigation.CollectSceneColliders = true;
        navigation.BlockerLayers = 1 << PropsLayer;
        navigation.AgentRadius = 0.5f;
        navigation.CellSize = 0.25f;
        return new Parts(navigation, floor, stations);
    }

    /// <summary>A flat quad on the floor for a soft shadow a little wider than what casts it.</summary>
    public static void ShadowUnder(MeshBatch shadows, Vector4 footprint, float spread = 0.45f) =>
        shadows.Add(FloorQuad(), Matrix4x4.CreateScale(footprint.Z + spread * 2f, 1f, footprint.W + spread * 2f)
            * Matrix4x4.CreateTranslation(footprint.X, 0f, footprint.Y), Color.White);

    public static SceneObject Show(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().Material = material;
        return obj;
    }

    /// <summary>
    /// A solid box for the walls and furniture: the player bumps into it and walks are planned round it. It is
    /// at least <see cref="MinBlockHeight"/> tall whatever it looks like, so the player (who floats, without
    /// gravity) cannot ride up over a low one.
    /// </summary>
    public static BoxCollider Block(SceneObject parent, string name, Vector4 footprint, float height)
    {
        height = MathF.Max(height, MinBlockHeight);
        var obj = new SceneObject(name, parent) { Layer = PropsLayer };
        obj.Transform.Position = new Vector3(footprint.X, height * 0.5f, footprint.Y);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(footprint.Z, height, footprint.W);
        return box;
    }

    private static BoxCollider Floor(SceneObject root, MeshBatch paint)
    {
        // Planks along z, their joints staggered, each a shade of its own.
        var rng = new Rng(11);
        const float plank = 0.7f;
        var columns = (int)(HalfWidth * 2f / plank);
        for (var c = 0; c < columns; c++)
        {
            var x = -HalfWidth + plank * (c + 0.5f);
            var z = -HalfDepth + (c % 3) * 2.1f - 2.1f;
            while (z < HalfDepth)
            {
                var start = MathF.Max(z, -HalfDepth);
                var end = MathF.Min(z + 6.3f, HalfDepth);
                var shade = (Color.Lerp(L.PlankA, L.PlankB, rng.Value) * rng.Range(0.97f, 1.03f)) with { A = 1f };
                paint.Box(new Vector3(x, -0.1f, (start + end) * 0.5f), new Vector3(plank - 0.03f, 0.1f, end - start - 0.03f), shade);
                z += 6.3f;
            }
        }
        // The seams between planks show this darker wood.
        paint.Box(new Vector3(0f, -0.14f, 0f), new Vector3(HalfWidth * 2f, 0.05f, HalfDepth * 2f), L.WoodDark);
        paint.Box(new Vector3(Rug.X, 0f, Rug.Y), new Vector3(Rug.Z, 0.012f, Rug.W), new Color(0.66f, 0.62f, 0.84f));
        paint.Box(new Vector3(Rug.X, 0f, Rug.Y), new Vector3(Rug.Z - 0.5f, 0.016f, Rug.W - 0.5f), new Color(0.76f, 0.73f, 0.91f));
        // The ground round the room, so every view corner finds something under it.
        paint.Box(new Vector3(0f, -0.4f, 0f), new Vector3(120f, 0.2f, 120f), new Color(0.31f, 0.43f, 0.54f));

        var ground = new SceneObject("Ground", root) { Layer = GroundLayer };
        ground.Transform.Position = new Vector3(0f, -0.3f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(120f, 0.2f, 120f);
        var floorObject = new SceneObject("Floor", root) { Layer = GroundLayer };
        floorObject.Transform.Position = new Vector3(0f, -0.1f, 0f);
        var floor = floorObject.AddComponent<BoxCollider>();
        floor.Size = new Vector3(HalfWidth * 2f, 0.2f, HalfDepth * 2f);
        return floor;
    }

    private static void Walls(SceneObject root, MeshBatch paint)
    {
        var t = WallThickness;
        var w = HalfWidth + t;
        (Vector4 Footprint, float Height)[] walls =
        [
            (new Vector4(0f, HalfDepth + t * 0.5f, w * 2f, t), 2.4f),
            (new Vector4(0f, -HalfDepth - t * 0.5f, w * 2f, t), 0.45f),
            (new Vector4(-HalfWidth - t * 0.5f, 0f, t, HalfDepth * 2f), 1.1f),
            (new Vector4(HalfWidth + t * 0.5f, 0f, t, HalfDepth * 2f), 1.1f),
        ];
        foreach (var (f, h) in walls)
        {
            paint.Box(new Vector3(f.X, 0f, f.Y), new Vector3(f.Z, h, f.W), L.Wall);
            paint.Box(new Vector3(f.X, h, f.Y), new Vector3(f.Z + 0.08f, 0.1f, f.W + 0.08f), L.WallTrim);
            paint.Box(new Vector3(f.X, 0f, f.Y), new Vector3(f.Z + 0.04f, 0.16f, f.W + 0.04f), L.WallTrim);
            Block(root, "Wall", f, h);
        }
        // Windows and posters on the back wall.
        var back = HalfDepth - 0.02f;
        for (var i = -1; i <= 1; i += 2)
        {
            paint.Box(new Vector3(i * 3.6f, 0.95f, back), new Vector3(2.4f, 1.05f, 0.06f), L.WallTrim);
            paint.Box(new Vector3(i * 3.6f, 1.02f, back - 0.02f), new Vector3(2.2f, 0.9f, 0.06f), new Color(0.7f, 0.88f, 0.98f));
            paint.Box(new Vector3(i * 3.6f, 1.02f, back - 0.04f), new Vector3(0.06f, 0.9f, 0.06f), L.WallTrim);
        }
        paint.Box(new Vector3(0f, 1.05f, back), new Vector3(1.3f, 0.9f, 0.05f), L.Lemon);
        paint.Box(new Vector3(0f, 1.25f, back - 0.03f), new Vector3(0.9f, 0.12f, 0.05f), L.Red);
        paint.Box(new Vector3(0f, 1.0f, back - 0.03f), new Vector3(0.7f, 0.08f, 0.05f), L.Blue);
    }

    private static Mesh FloorQuad() => Shapes.Plane(1f, 1f);
}
