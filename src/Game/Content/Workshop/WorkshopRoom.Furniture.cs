/*
 * Builds the workshop's furniture from footprints, read as f.X and f.Y for the centre on the floor
 * and f.Z and f.W for the size along x and z. Fixed shapes are added to the shared paint and
 * shadows batches, so those must be built into meshes after these calls. Each whole piece also
 * gets a shadow and a Block with its footprint and a height. Whatever has to move or vanish during
 * a task is an object of its own, returned in a Stations record.
 */
using System.Collections.Immutable;
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using L = SnipRun.Game.Content.Workshop.WorkshopLooks;

namespace SnipRun.Game.Content.Workshop;

internal static partial class WorkshopRoom
{
    /// <summary>
    /// Paper is listed three times in seven, so that a random pick gives white reams more often
    /// than any one colour.
    /// </summary>
    private static readonly ImmutableArray<Color> ReamColours = [L.Paper, L.Pink, L.Paper, L.Lemon, L.Paper, L.SkyBlue, L.Mint];
    private static readonly ImmutableArray<Color> RollColours = [L.Red, L.Blue, L.Lemon, L.Green, L.Pink, L.SkyBlue];

    private static void PaperStack(SceneObject root, MeshBatch paint, MeshBatch shadows, Vector4 f, float height)
    {
        // Seeded from the position, so a stack keeps its look from one load to the next, and
        // moving it reshuffles it. The order and number of draws matter too: one more call to rng
        // changes the reams after it.
        var rng = new Rng((int)(f.X * 100f + f.Y * 7f));
        // A side longer than 1.1 is split in two. The 1.5 × 1.2 stack becomes four piles on cells
        // of 0.75 × 0.6, and the 1 × 1.4 one becomes two piles.
        var columns = f.Z > 1.1f ? 2 : 1;
        var rows = f.W > 1.1f ? 2 : 1;
        var cell = new Vector2(f.Z / columns, f.W / rows);
        for (var cx = 0; cx < columns; cx++)
        {
            for (var cz = 0; cz < rows; cz++)
            {
                var centre = new Vector3(f.X - f.Z * 0.5f + cell.X * (cx + 0.5f), 0f, f.Y - f.W * 0.5f + cell.Y * (cz + 0.5f));
                // Each pile aims for 70 to 100% of the given height. The last ream starts below
                // that mark and may end above it, by less than 0.16.
                var top = height * rng.Range(0.7f, 1f);
                var y = 0f;
                while (y < top)
                {
                    var h = rng.Range(0.1f, 0.16f);
                    var colour = ReamColours[rng.Range(0, ReamColours.Length)];
                    // The ream is 0.012 thinner than its step, which leaves a dark line between
                    // reams, and it is narrower than its cell by a varying amount, for ragged
                    // edges.
                    var size = new Vector3(cell.X - rng.Range(0.04f, 0.12f), h - 0.012f, cell.Y - rng.Range(0.04f, 0.12f));
                    paint.Box(centre + new Vector3(0f, y, 0f), size, colour, rng.Range(-6f, 6f));
                    y += h;
                }
            }
        }
        ShadowUnder(shadows, f);
        Block(root, "Paper Stack", f, height);
    }

    private static void Table(MeshBatch paint, Vector4 f, float height, Color top, Color legs)
    {
        // Boxes are placed by the middle of their underside: this slab starts at height − 0.1 and
        // ends exactly at height, where the legs' tops meet it from below.
        paint.Box(new Vector3(f.X, height - 0.1f, f.Y), new Vector3(f.Z, 0.1f, f.W), top);
        for (var i = 0; i < 4; i++)
        {
            // The index picks a corner: its parity gives the x side and its half the z side, so 0
            // to 3 run (−, −), (+, −), (−, +), (+, +).
            var x = f.X + (i % 2 == 0 ? -1f : 1f) * (f.Z * 0.5f - 0.12f);
            var z = f.Y + (i < 2 ? -1f : 1f) * (f.W * 0.5f - 0.12f);
            paint.Box(new Vector3(x, 0f, z), new Vector3(0.12f, height - 0.1f, 0.12f), legs);
        }
        paint.Box(new Vector3(f.X, 0.22f, f.Y), new Vector3(f.Z - 0.2f, 0.06f, f.W - 0.2f), legs);
    }

    private static void WorkBench(SceneObject root, MeshBatch paint, MeshBatch shadows, Vector4 f)
    {
        Table(paint, f, 0.82f, L.Wood, L.WoodDark);
        // Must equal the height given to Table above, or the tools float over the bench or sink
        // into it.
        var top = new Vector3(f.X, 0.82f, f.Y);
        paint.Box(top + new Vector3(-f.Z * 0.3f, 0f, 0f), new Vector3(0.7f, 0.32f, 0.4f), L.Red);
        paint.Box(top + new Vector3(-f.Z * 0.3f, 0.32f, 0f), new Vector3(0.3f, 0.06f, 0.06f), L.Steel);
        paint.Cylinder(top + new Vector3(0.1f, 0f, 0.1f), 0.14f, 0.26f, L.Blue);
        paint.Cylinder(top + new Vector3(0.1f, 0.26f, 0.1f), 0.05f, 0.12f, L.Cream);
        paint.Box(top + new Vector3(f.Z * 0.25f, 0f, -0.1f), new Vector3(0.9f, 0.025f, 0.12f), L.Lemon, 12f);
        // A roll is placed by its axis, so it is lifted by its radius of 0.16 to rest on the
        // bench.
        paint.Roll(top + new Vector3(f.Z * 0.3f, 0.16f, 0.25f), 0.16f, 0.8f, L.Pink, 90f);
        ShadowUnder(shadows, f, 0.3f);
        Block(root, "Work Bench", f, 1f);
    }

    private static void CrateStack(SceneObject root, MeshBatch paint, MeshBatch shadows, Vector4 f)
    {
        // Two crates share the footprint along z. For 1.6 × 2.2 they are 1.5 × 0.7 × 1.05, with
        // centres 1.1 apart, which leaves 0.05 between them before the second is turned.
        var size = new Vector3(f.Z - 0.1f, 0.7f, f.W * 0.5f - 0.05f);
        for (var i = 0; i < 2; i++)
        {
            var at = new Vector3(f.X, 0f, f.Y + (i == 0 ? -1f : 1f) * f.W * 0.25f);
            Crate(paint, at, size, i * 5f);
        }
        // Its base at 0.7 is the height of the lower crates; change both together. It reaches
        // 1.33, just under the Block's 1.4.
        Crate(paint, new Vector3(f.X, 0.7f, f.Y - f.W * 0.2f), size * new Vector3(0.85f, 0.9f, 0.9f), -8f);
        ShadowUnder(shadows, f, 0.3f);
        Block(root, "Crates", f, 1.4f);
    }

    private static void Crate(MeshBatch paint, Vector3 at, Vector3 size, float yaw)
    {
        paint.Box(at, size, L.Wood, yaw);
        // The bands are 0.03 wider than the crate, so they stand out 0.015 on each side instead of
        // sharing its faces.
        paint.Box(at + new Vector3(0f, size.Y * 0.15f, 0f), new Vector3(size.X + 0.03f, 0.08f, size.Z + 0.03f), L.WoodDark, yaw);
        paint.Box(at + new Vector3(0f, size.Y * 0.75f, 0f), new Vector3(size.X + 0.03f, 0.08f, size.Z + 0.03f), L.WoodDark, yaw);
    }

    /// <summary>Shelves of paper rolls against a side wall; <paramref name="facing"/> is the way into the room (±x).</summary>
    private static Stations.RackProps Rack(SceneObject root, L looks, MeshBatch paint, MeshBatch shadows, Vector4 f, float facing)
    {
        const float height = 1.6f;
        for (var i = 0; i < 4; i++)
        {
            var x = f.X + (i % 2 == 0 ? -1f : 1f) * (f.Z * 0.5f - 0.06f);
            var z = f.Y + (i < 2 ? -1f : 1f) * (f.W * 0.5f - 0.06f);
            paint.Box(new Vector3(x, 0f, z), new Vector3(0.1f, height, 0.1f), L.WoodDark);
        }
        // The centre's z is the seed, so the racks at −5 and 6.4 get different roll colours that
        // stay the same on each load.
        var rng = new Rng((int)(f.Y * 10f));
        ReadOnlySpan<float> shelves = [0.3f, 0.8f, 1.3f];
        // The test for the middle shelf compares y with 0.8f exactly, which works because the
        // value comes from the same literal. Moving that shelf means changing the test and the
        // loose roll's height of 1.04 as well.
        foreach (var y in shelves)
        {
            paint.Box(new Vector3(f.X, y, f.Y), new Vector3(f.Z, 0.06f, f.W), L.Wood);
            for (var k = 0; k < 3; k++)
            {
                // The front roll of the middle shelf is the one taken: it is a prop of its own.
                if (y == 0.8f && k == 1)
                    continue;
                // Spreads the rolls over the shelf's depth, from the wall towards the room. At the
                // right rack, with facing −1, they lie at x 6.48, 6.1 and 5.72.
                var x = f.X + facing * (k - 1) * 0.38f;
                // The lift of 0.24 is the shelf's thickness of 0.06 plus the roll's radius of
                // 0.18.
                paint.Roll(new Vector3(x, y + 0.24f, f.Y), 0.18f, f.W - 0.35f, RollColours[rng.Range(0, RollColours.Length)], 90f);
            }
        }
        ShadowUnder(shadows, f, 0.3f);
        Block(root, "Rack", f, height);

        // Fills the gap left in the loop: 1.04 is the middle shelf's 0.8 plus the same 0.24. The
        // cream core is 0.1 longer, so it shows at both ends.
        var roll = Prop(root, looks, "Roll On Rack", new Vector3(f.X, 1.04f, f.Y), new MeshBatch()
            .Roll(Vector3.Zero, 0.18f, f.W - 0.35f, L.Red, 90f)
            .Roll(Vector3.Zero, 0.05f, f.W - 0.25f, L.Cream, 90f));
        return new Stations.RackProps(roll);
    }

    /// <summary>The cutting bench: a mat and a hinged blade; the roll lands on it and comes off as a stack of sheets.</summary>
    private static Stations.CutterProps Cutter(SceneObject root, L looks, MeshBatch paint, MeshBatch shadows, Vector4 f)
    {
        const float top = 0.85f;
        Table(paint, f, top, L.Wood, L.WoodDark);
        paint.Box(new Vector3(f.X, top, f.Y), new Vector3(f.Z - 0.4f, 0.035f, f.W - 0.3f), L.Green);
        for (var i = -3; i <= 3; i++)
            paint.Box(new Vector3(f.X + i * 0.38f, top + 0.035f, f.Y), new Vector3(0.02f, 0.004f, f.W - 0.36f), L.Mint);
        // The back left corner of the bench. For the layout's footprint this is x 1.15, y 0.95, z
        // 4.1.
        var hinge = new Vector3(f.X - f.Z * 0.5f + 0.35f, top + 0.1f, f.Y + f.W * 0.5f - 0.25f);
        paint.Cylinder(hinge - new Vector3(0f, 0.1f, 0f), 0.09f, 0.16f, L.Steel);
        ShadowUnder(shadows, f, 0.3f);
        Block(root, "Cutting Bench", f, 1f);

        // The blade's origin is the hinge and its arm is modelled from there along +x, so a turn
        // about z swings it like a lever. The 24° set below is its raised position; 0° lays it
        // level.
        var blade = new SceneObject("Blade", root);
        blade.Transform.Position = hinge;
        Show(blade, "Arm", new MeshBatch()
            .Box(new Vector3(1.1f, -0.02f, 0f), new Vector3(2.2f, 0.05f, 0.08f), L.Steel)
            .Box(new Vector3(1.1f, -0.05f, -0.05f), new Vector3(2.1f, 0.04f, 0.02f), new Color(0.92f, 0.94f, 0.96f))
            .Box(new Vector3(2.35f, -0.04f, 0f), new Vector3(0.4f, 0.12f, 0.14f), L.Red)
            .Build("Blade"), looks.Painted);
        blade.Transform.Rotation = Mathx.Euler(0f, 0f, 24f);

        var roll = Prop(root, looks, "Roll On Bench", new Vector3(f.X + 0.2f, top + 0.2f, f.Y - 0.1f), new MeshBatch()
            .Roll(Vector3.Zero, 0.18f, 0.9f, L.Red)
            .Roll(Vector3.Zero, 0.05f, 1f, L.Cream));
        var sheets = new MeshBatch();
        // Five sheets, each turned 4° further than the one below, from −8° to 8°.
        for (var i = 0; i < 5; i++)
            sheets.Box(new Vector3(0f, i * 0.035f, 0f), new Vector3(0.8f, 0.03f, 0.55f), i % 2 == 0 ? L.Paper : L.Pink, i * 4f - 8f);
        var stack = Prop(root, looks, "Cut Sheets", new Vector3(f.X + 0.9f, top + 0.04f, f.Y - 0.15f), sheets);
        // Both start hidden, as the bench is empty until a roll is delivered; the rack's roll, in
        // contrast, is visible from the start.
        roll.SceneObject.SetActive(false);
        stack.SceneObject.SetActive(false);
        return new Stations.CutterProps(roll, stack, blade.Transform);
    }

    private static Stations.TillProps Till(SceneObject root, L looks, MeshBatch paint, MeshBatch shadows, Vector4 f)
    {
        const float top = 0.95f;
        paint.Box(new Vector3(f.X, 0f, f.Y), new Vector3(f.Z, top - 0.08f, f.W), L.Teal);
        // The worktop fills the last 0.08 up to top and overhangs the body by 0.06 all round.
        paint.Box(new Vector3(f.X, top - 0.08f, f.Y), new Vector3(f.Z + 0.12f, 0.08f, f.W + 0.12f), L.Wood);
        paint.Box(new Vector3(f.X + 0.25f, 0.1f, f.Y), new Vector3(f.Z - 0.4f, 0.08f, f.W - 0.3f), L.WallTrim);
        var till = new Vector3(f.X - 0.15f, top, f.Y - f.W * 0.25f);
        paint.Box(till, new Vector3(0.7f, 0.32f, 0.6f), L.Gold);
        paint.Box(till + new Vector3(0.05f, 0.32f, 0f), new Vector3(0.5f, 0.2f, 0.45f), new Color(0.98f, 0.86f, 0.45f), 0f);
        paint.Box(till + new Vector3(0.1f, 0.52f, 0f), new Vector3(0.08f, 0.18f, 0.3f), (L.Ink * 1.6f) with { A = 1f });
        ShadowUnder(shadows, f, 0.3f);
        Block(root, "Counter", f, 1.1f);

        var money = new MeshBatch();
        for (var i = 0; i < 3; i++)
            money.Box(new Vector3(0f, i * 0.07f, 0f), new Vector3(0.5f, 0.06f, 0.26f), new Color(0.42f, 0.78f, 0.46f), i * 9f - 9f);
        // The band lies at 0.21, on top of three bundles stacked 0.07 apart; another bundle would
        // need it higher.
        money.Box(new Vector3(0f, 0.21f, 0f), new Vector3(0.12f, 0.065f, 0.27f), L.Cream);
        for (var i = 0; i < 3; i++)
            money.Cylinder(new Vector3(0.42f, i * 0.035f, 0.1f), 0.1f, 0.03f, L.Gold);
        // The money lies at the other end of the counter from the till and 0.35 towards +x, the
        // side where the player stands to collect it.
        var pile = Prop(root, looks, "Money", new Vector3(f.X + 0.35f, top, f.Y + f.W * 0.2f), money);
        pile.SceneObject.SetActive(false);
        return new Stations.TillProps(pile);
    }

    private static Transform Prop(SceneObject root, L looks, string name, Vector3 at, MeshBatch shape)
    {
        // The shape is modelled around its own origin and then put at a world position, so it can
        // be scaled or turned in place without touching the shared batch.
        var obj = Show(root, name, shape.Build(name), looks.Painted);
        obj.Transform.Position = at;
        return obj.Transform;
    }
}
