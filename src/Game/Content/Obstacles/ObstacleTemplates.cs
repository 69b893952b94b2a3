using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Physics;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Run;

namespace SnipRun.Game.Content.Obstacles;

/// <summary>
/// The obstacle templates, one per kind and type, built in code the first time they are asked for and kept for
/// the world's lifetime, and the obstacles made from them at the size a level file asks for.
/// </summary>
/// <remarks>
/// An obstacle's tree: the root with its <see cref="Obstacle"/>; "Body", the box that is cut, on
/// <see cref="DebrisLayer"/> (its hulls inherit the layer); "Collider", a solid box on <see cref="ObstacleLayer"/>
/// for the scissors' rays and cutting box; "Trigger", the same box as a trigger tagged <see cref="ObstacleTag"/>
/// for the scissors to leave; "Right Holder" and "Left Holder", kinematic rigid bodies; a simple obstacle's
/// inactive "Effect"; a nail obstacle's "Nail" at the held end. The origin is the foot of the obstacle, on the
/// sheet's surface.
/// </remarks>
public sealed class ObstacleTemplates
{
    /// <summary>Layer of the colliders the scissors look for; their obstacle mask must include it.</summary>
    public const int ObstacleLayer = 8;

    /// <summary>Layer of the visible bodies and of the halves cut from them.</summary>
    public const int DebrisLayer = 9;

    /// <summary>Tag of the trigger that ends a hard cut when the scissors leave it.</summary>
    public const string ObstacleTag = "Obstacle";

    private readonly Dictionary<(ObstacleKind, ObstacleType), SceneObject> templates = [];
    private readonly Dictionary<(ObstacleType, Vector3), Mesh> bodyMeshes = [];
    private readonly Dictionary<Vector3, Mesh> rivetMeshes = [];
    private ObstacleLooks? looks;
    private Mesh? nailShaft;
    private Mesh? nailHead;

    private World? world;

    /// <summary>The current world's templates.</summary>
    public static ObstacleTemplates Current => For(World.Current);

    /// <summary>The templates of <paramref name="world"/>, built in that world.</summary>
    public static ObstacleTemplates For(World world)
    {
        var templates = world.GetService<ObstacleTemplates>();
        templates.world ??= world;
        return templates;
    }

    /// <summary>The template of a kind and type, at the type's default size.</summary>
    public SceneObject Template(ObstacleKind kind, ObstacleType type)
    {
        if (templates.TryGetValue((kind, type), out var template) && template.IsAlive)
            return template;
        template = BuildTemplate(kind, type);
        templates[(kind, type)] = template;
        return template;
    }

    /// <summary>An obstacle made from its template under <paramref name="parent"/>, sized and tuned as described.</summary>
    /// <param name="seed">Seed of the halves' spin, so each obstacle tumbles its own way.</param>
    public Obstacle Create(ObstacleDesc desc, Transform? parent, int seed = 0)
    {
        ArgumentNullException.ThrowIfNull(desc);
        var obj = SceneObject.Instantiate(Template(desc.Kind, desc.Type), parent);
        var obstacle = obj.GetComponent<Obstacle>()!;
        obstacle.thikness = desc.Thickness;
        obstacle.force = new Vector3(desc.Force.X, desc.Force.Y, 0f);
        obstacle.seed = seed;
        Resize(obstacle, new Vector3(desc.Width, desc.Thickness, desc.Depth));
        if (obstacle is NailObstacle nail && desc.Hand is { } hand)
        {
            nail.handSide = hand;
            PlaceNail(nail);
        }
        return obstacle;
    }

    private SceneObject BuildTemplate(ObstacleKind kind, ObstacleType type)
    {
        var world = this.world ??= World.Current;
        looks ??= new ObstacleLooks(world.Rendering);
        // Offcuts start inside a nail's collider, which stays on after a cut: it must not push them out.
        world.Physics.SetLayerCollision(ObstacleLayer, DebrisLayer, false);

        var root = world.CreateTemplate($"{LevelFormat.ObstacleKindName(kind)} {LevelFormat.ObstacleTypeName(type)} obstacle");
        world.Scenes.SurviveSceneLoads(root);
        Obstacle obstacle = kind == ObstacleKind.Nail ? root.AddComponent<NailObstacle>() : root.AddComponent<SimpleObstacle>();
        obstacle.type = type;
        obstacle.force = new Vector3(LevelFormat.DefaultForce, 0f);
        obstacle.crossSectionMat = looks.Inside(type);

        var body = new SceneObject("Body", root) { Layer = DebrisLayer };
        body.AddComponent<MeshFilter>();
        obstacle.meshRenderer = body.AddComponent<MeshRenderer>();
        obstacle.meshRenderer.Materials = [.. looks.Body(type)];
        if (type == ObstacleType.Hard)
        {
            // Rivets sit on the body and go with it; its scale is theirs, their mesh is made for the size.
            var rivets = new SceneObject(RivetsName, body) { Layer = DebrisLayer };
            rivets.AddComponent<MeshFilter>();
            var studs = rivets.AddComponent<MeshRenderer>();
            studs.Material = looks.Rivets;
            // Too small to throw a shadow worth a draw of its own.
            studs.CastShadows = false;
        }

        obstacle.myCollider = new SceneObject("Collider", root) { Layer = ObstacleLayer }.AddComponent<BoxCollider>();
        var trigger = new SceneObject("Trigger", root) { Layer = ObstacleLayer, Tag = ObstacleTag }.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        obstacle.rightHolder = Holder("Right Holder", root);
        obstacle.leftHolder = Holder("Left Holder", root);

        if (obstacle is SimpleObstacle simple)
        {
            var fx = new SceneObject("Effect", root);
            fx.Transform.LocalRotation = ObstacleLooks.EffectRotation;
            fx.SetActive(false);
            simple.optionalFX = fx.AddComponent<ParticleSystem>();
            looks.Effect(simple.optionalFX, type);
        }
        else if (obstacle is NailObstacle nail)
        {
            nailShaft ??= Shapes.Cylinder(0.04f, 1f, 12);
            nailHead ??= Shapes.Cylinder(0.12f, 0.03f, 16);
            var shaft = new SceneObject("Nail", root);
            shaft.AddComponent<MeshFilter>().Mesh = nailShaft;
            shaft.AddComponent<MeshRenderer>().Material = looks.Nail;
            var head = new SceneObject("Head", shaft);
            head.AddComponent<MeshFilter>().Mesh = nailHead;
            head.AddComponent<MeshRenderer>().Material = looks.Nail;
            nail.handSide = NailObstacle.HandSide.Right;
            nail.currentMainObject = body;
        }

        var size = LevelFormat.DefaultSize(type);
        obstacle.thikness = size.Y;
        Resize(obstacle, size);
        if (obstacle is NailObstacle held)
            PlaceNail(held);
        return root;
    }

    private const string RivetsName = "Rivets";

    private static Rigidbody Holder(string name, SceneObject root)
    {
        var holder = new SceneObject(name, root).AddComponent<Rigidbody>();
        holder.IsKinematic = true;
        return holder;
    }

    /// <summary>
    /// Body, collider and trigger take the size (width, thickness, depth), standing on the origin. The body
    /// keeps a unit box's proportions scaled by the size, with a mesh made for that size, so its rounded edges
    /// and its texture keep their true measures (and a cut's halves keep them too).
    /// </summary>
    private void Resize(Obstacle obstacle, Vector3 size)
    {
        var center = new Vector3(0f, size.Y * 0.5f, 0f);
        var body = obstacle.meshRenderer!.Transform;
        body.LocalPosition = center;
        body.LocalScale = size;
        body.SceneObject.GetComponent<MeshFilter>()!.Mesh = BodyMesh(obstacle.type, size);
        if (body.Find(RivetsName) is { } rivets)
            rivets.SceneObject.GetComponent<MeshFilter>()!.Mesh = RivetMesh(size);
        foreach (var collider in new[] { (BoxCollider)obstacle.myCollider!, obstacle.Transform.Find("Trigger")!.SceneObject.GetComponent<BoxCollider>()! })
        {
            collider.Transform.LocalPosition = Vector3.Zero;
            collider.Center = center;
            collider.Size = size;
        }
        if (obstacle is SimpleObstacle { optionalFX: { } fx })
            fx.Transform.LocalPosition = new Vector3(0f, size.Y, 0f);
    }

    private Mesh BodyMesh(ObstacleType type, Vector3 size)
    {
        if (!bodyMeshes.TryGetValue((type, size), out var mesh))
        {
            var (radius, segments, split, edges) = ObstacleLooks.Shape(type);
            mesh = Shapes.RoundedBox(size, radius, segments, unitSpace: true, split, edges);
            bodyMeshes.Add((type, size), mesh);
        }
        return mesh;
    }

    private Mesh RivetMesh(Vector3 size)
    {
        if (!rivetMeshes.TryGetValue(size, out var mesh))
        {
            mesh = Shapes.Rivets(size, RivetRadius, RivetInset, RivetSpacing);
            rivetMeshes.Add(size, mesh);
        }
        return mesh;
    }

    private const float RivetRadius = 0.035f;
    private const float RivetInset = 0.13f;
    private const float RivetSpacing = 0.45f;

    /// <summary>The nail goes through the body near its held end and stands a little proud of the top.</summary>
    private static void PlaceNail(NailObstacle nail)
    {
        var shaft = nail.Transform.Find("Nail")!;
        var size = nail.meshRenderer!.Transform.LocalScale;
        var side = nail.handSide == NailObstacle.HandSide.Right ? 1f : -1f;
        var inset = MathF.Min(0.2f, size.X * 0.25f);
        var length = size.Y + 0.08f;
        shaft.LocalPosition = new Vector3(side * (size.X * 0.5f - inset), length * 0.5f, 0f);
        shaft.LocalScale = new Vector3(1f, length, 1f);
        // The head keeps its own proportions whatever the shaft's length.
        var head = shaft.Find("Head")!;
        head.LocalScale = new Vector3(1f, 1f / length, 1f);
        head.LocalPosition = new Vector3(0f, 0.5f, 0f);
    }
}
