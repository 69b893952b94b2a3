using System.Numerics;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;

namespace SnipRun.Game.Content.Map;

/// <summary>
/// The map's ground in one mesh: a board of its table colour under each chapter, the paper road winding over
/// them, cut open up to the current level and marked with a dotted guide beyond it, and a few obstacles from
/// the run standing beside the road.
/// </summary>
internal static class MapBoard
{
    private const float BoardCorner = 0.9f;
    private const float BoardBevel = 0.22f;
    private const float RoadHalfWidth = 0.56f;
    private const float RoadEdge = 0.1f;
    private const float SlitHalfWidth = 0.065f;
    private const float SlitRim = 0.05f;
    private const float DashLength = 0.3f;
    private const float DashGap = 0.28f;

    /// <summary>Heights of the layers, bottom to top; far apart enough for any depth buffer.</summary>
    private const float ShadowY = -0.03f, BoardY = 0f, BoardTopY = 0.005f, PropShadowY = 0.01f, PropY = 0.015f,
        PropDetailY = 0.018f, RoadEdgeY = 0.02f, RoadY = 0.03f, SlitRimY = 0.04f, SlitY = 0.045f;

    /// <param name="cutLength">Road length up to the current level: the road is cut open that far.</param>
    public static Mesh Build(MapLayout layout, float cutLength)
    {
        var b = new FlatMeshBuilder();
        Clouds(b, layout);
        for (var c = 0; c < layout.Chapters.Count; c++)
        {
            var area = layout.Chapters[c];
            if (area.Empty)
                continue;
            var centre = new Vector2(0f, (area.FromZ + area.ToZ) * 0.5f);
            var half = new Vector2(MapLayout.BoardHalfWidth, (area.ToZ - area.FromZ) * 0.5f);
            var color = MapLooks.Board(c);
            b.RoundedRect(centre + new Vector2(0.16f, -0.24f), half, BoardCorner, ShadowY, MapLooks.Shade(MapLooks.Sky, 0.2f));
            b.RoundedRect(centre, half, BoardCorner, BoardY, MapLooks.Shade(color, 0.16f));
            b.RoundedRect(centre, half - new Vector2(BoardBevel), BoardCorner - BoardBevel, BoardTopY, color);
        }
        Props(b, layout);

        var road = layout.Road;
        var last = road.Count - 1;
        b.Strip(road, 0, last, RoadHalfWidth + RoadEdge, RoadEdgeY, _ => MapLooks.PaperEdge);
        b.Strip(road, 0, last, RoadHalfWidth, RoadY, _ => MapLooks.Paper);
        // Round ends, so the road starts and stops like a strip of paper rather than a cut-off band.
        foreach (var end in (ReadOnlySpan<Vector3>)[road[0], road[last]])
        {
            b.Disc(new Vector2(end.X, end.Z), RoadHalfWidth + RoadEdge, RoadEdgeY, MapLooks.PaperEdge);
            b.Disc(new Vector2(end.X, end.Z), RoadHalfWidth, RoadY, MapLooks.Paper);
        }
        var cut = layout.IndexAt(cutLength);
        b.Strip(road, 0, cut, SlitHalfWidth + SlitRim, SlitRimY, _ => MapLooks.SlitRim);
        b.Strip(road, 0, cut, SlitHalfWidth, SlitY, p => MapLooks.Shade(BoardAt(layout, p.Z), 0.1f));
        for (var s = cutLength + DashGap; s + DashLength < layout.RoadEnd; s += DashLength + DashGap)
            b.Strip(road, layout.IndexAt(s), layout.IndexAt(s + DashLength), SlitHalfWidth * 0.8f, SlitRimY, _ => MapLooks.Guide);
        return b.Build("Map Ground");
    }

    /// <summary>Soft paper clouds drifting in the sky either side of the boards, the same every time.</summary>
    private static void Clouds(FlatMeshBuilder b, MapLayout layout)
    {
        var rng = new Rng(7);
        var top = layout.Road[^1].Z + 14f;
        var side = 1f;
        for (var z = -12f; z < top; z += rng.Range(4.5f, 7f))
        {
            side = -side;
            var centre = new Vector2(side * rng.Range(MapLayout.BoardHalfWidth + 2.5f, MapLayout.BoardHalfWidth + 12f), z);
            var size = rng.Range(0.8f, 1.4f);
            var puffs = rng.Range(3, 5);
            for (var pass = 0; pass < 2; pass++)
            {
                var offset = pass == 0 ? new Vector2(0.1f, -0.18f) * size : Vector2.Zero;
                var color = pass == 0 ? MapLooks.Shade(MapLooks.Sky, 0.08f) : MapLooks.Tint(MapLooks.Sky, 0.7f);
                var y = pass == 0 ? ShadowY - 0.01f : ShadowY - 0.005f;
                b.RoundedRect(centre + offset + new Vector2(0f, -0.25f * size), new Vector2(1.3f * size, 0.45f * size), 0.45f * size, y, color);
                for (var k = 0; k < puffs; k++)
                {
                    var x = (k - (puffs - 1) * 0.5f) * 0.75f * size;
                    var r = (k == 0 || k == puffs - 1 ? 0.5f : 0.75f) * size;
                    b.Disc(centre + offset + new Vector2(x, 0.1f * size), r, y, color);
                }
            }
        }
    }

    /// <summary>The table colour under height <paramref name="z"/>: that of the nearest board.</summary>
    private static Color BoardAt(MapLayout layout, float z)
    {
        var best = 0;
        var bestDistance = float.PositiveInfinity;
        for (var c = 0; c < layout.Chapters.Count; c++)
        {
            var area = layout.Chapters[c];
            if (area.Empty)
                continue;
            var d = z < area.FromZ ? area.FromZ - z : z > area.ToZ ? z - area.ToZ : 0f;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = c;
            }
        }
        return MapLooks.Board(best);
    }

    /// <summary>One obstacle between each pair of levels, on the side of the board the road has swung away from.</summary>
    private static void Props(FlatMeshBuilder b, MapLayout layout)
    {
        var levels = layout.Levels;
        for (var i = 0; i + 1 < levels.Count; i++)
        {
            var z = (levels[i].Z + levels[i + 1].Z) * 0.5f;
            var chapter = ChapterAt(layout, z);
            if (chapter < 0)
                continue;
            var roadX = MapLayout.Swing(z);
            var side = MathF.Abs(roadX) < 0.4f ? (i % 2 == 0 ? 1f : -1f) : -MathF.Sign(roadX);
            var x = side * 2.9f;
            var shadow = MapLooks.Shade(MapLooks.Board(chapter), 0.35f);
            Prop(b, new Vector2(x, z), i % 4, shadow);
        }
    }

    private static int ChapterAt(MapLayout layout, float z)
    {
        for (var c = 0; c < layout.Chapters.Count; c++)
        {
            var area = layout.Chapters[c];
            if (!area.Empty && z > area.FromZ + 0.8f && z < area.ToZ - 0.8f)
                return c;
        }
        return -1;
    }

    private static void Prop(FlatMeshBuilder b, Vector2 at, int kind, Color shadow)
    {
        var drop = new Vector2(0.08f, -0.13f);
        switch (kind)
        {
            case 0:
                // A cardboard wall with its corrugated edge.
                b.RoundedRect(at + drop, new Vector2(0.62f, 0.22f), 0.06f, PropShadowY, shadow);
                b.RoundedRect(at, new Vector2(0.62f, 0.22f), 0.06f, PropY, MapLooks.CardboardEdge);
                b.RoundedRect(at + new Vector2(0f, 0.03f), new Vector2(0.58f, 0.16f), 0.05f, PropDetailY, MapLooks.Cardboard);
                break;
            case 1:
                // A stiff block: red and white bands.
                b.RoundedRect(at + drop, new Vector2(0.42f, 0.3f), 0.08f, PropShadowY, shadow);
                b.RoundedRect(at, new Vector2(0.42f, 0.3f), 0.08f, PropY, Color.White);
                for (var k = -1; k <= 1; k++)
                    b.RoundedRect(at + new Vector2(k * 0.27f, 0f), new Vector2(0.07f, 0.3f), 0.03f, PropDetailY, MapLooks.Stripe);
                break;
            case 2:
                // A nail's flat head.
                b.Disc(at + drop, 0.3f, PropShadowY, shadow);
                b.Disc(at, 0.3f, PropY, MapLooks.SteelEdge);
                b.Disc(at + new Vector2(-0.02f, 0.03f), 0.24f, PropDetailY, MapLooks.Steel);
                break;
            default:
                // A hard metal plate with rivets.
                b.RoundedRect(at + drop, new Vector2(0.5f, 0.36f), 0.07f, PropShadowY, shadow);
                b.RoundedRect(at, new Vector2(0.5f, 0.36f), 0.07f, PropY, MapLooks.SteelEdge);
                foreach (var corner in (ReadOnlySpan<Vector2>)[new(-1f, -1f), new(1f, -1f), new(1f, 1f), new(-1f, 1f)])
                    b.Disc(at + corner * new Vector2(0.36f, 0.22f), 0.06f, PropDetailY, MapLooks.Steel, 10);
                break;
        }
    }
}
