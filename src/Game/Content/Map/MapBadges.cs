/*
 * Builds the map's interface markers under one canvas object and registers each with MapMarkers,
 * giving its ground position and its scale from design units to world units. Build first adds a
 * title for every chapter that has an area, then a badge for every level. The state that
 * MapProgress reports for a level against the current level's ID decides the badge's colours, its
 * content and its size, and also feeds the played count on the title cards.
 */
using System.Globalization;
using System.Numerics;
using SnipRun.Engine.Animation;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;
using SnipRun.Engine.Ui;
using SnipRun.Game.Content.Kit;

namespace SnipRun.Game.Content.Map;

/// <summary>
/// The badges on the road, one for each level (green with a check when played, orange with its number and a
/// pulsing halo when current, grey with a padlock when locked), and a title card for each chapter. They are
/// interface drawn over the ground and kept on it by <see cref="MapMarkers"/>; none of them takes the
/// pointer, so a drag anywhere on the map pans it.
/// </summary>
internal static class MapBadges
{
    public const string HaloName = "Halo";
    public const string PulseClip = "Pulse";

    /// <summary>The current level's badge is drawn this much larger.</summary>
    public const float CurrentScale = 1.25f;

    /// <summary>
    /// Shared by the badges' rings and the title cards, so a change here shows on both.
    /// </summary>
    private static readonly UiShadow BadgeShadow = new(new Color(0.12f, 0.09f, 0.06f, 0.35f), new Vector2(0f, -7f), 10f);

    public static MapMarkers Build(World world, Camera camera, MapLayout layout, MapProgress progress, int levelID)
    {
        var root = world.CreateObject("Map Markers");
        var canvas = root.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var markers = root.AddComponent<MapMarkers>();
        markers.view = camera;
        var pictures = world.GetService<MapPictures>();
        // One clip serves whichever badge is current. Its last keys are at 1.1 of 1.4 seconds,
        // when the halo has faded to clear, so its jump back to normal size is not seen.
        var pulse = Pulse();

        for (var c = 0; c < layout.Chapters.Count; c++)
        {
            var area = layout.Chapters[c];
            // An empty chapter gets no card but keeps its index, so if the second is empty the
            // next card still reads CHAPTER 3.
            if (area.Empty)
                continue;
            var title = Title(root, progress, c, levelID);
            // Centred across the board and 0.55 before its near edge. Dividing world width by
            // design width makes a card TitleDesignWidth units wide cover TitleWorldWidth on the
            // ground.
            markers.Add(title, new Vector3(0f, 0f, area.FromZ - 0.55f), MapLooks.TitleWorldWidth / MapLooks.TitleDesignWidth);
        }
        for (var i = 0; i < layout.Levels.Count; i++)
        {
            // The same index picks the state here and the road position below, so the layout and
            // the progress must list levels in the same order.
            var state = progress.StateOf(i, levelID);
            var badge = Badge(root, i, state, pictures, pulse);
            // The factor applies to the whole badge, so ring, disc and number grow together and
            // the design sizes in Badge stay the same for every state.
            var size = MapLooks.NodeWorldSize / MapLooks.NodeDesignSize * (state == MapLevelState.Current ? CurrentScale : 1f);
            markers.Add(badge, layout.Levels[i], size);
        }
        return markers;
    }

    /// <summary>
    /// Children are created from back to front: halo, ring, disc, then the number or icon. Keep
    /// that order, or the disc would cover what is meant to lie on it. The centred pivot makes the
    /// badge's position its middle.
    /// </summary>
    private static RectTransform Badge(SceneObject parent, int index, MapLevelState state, MapPictures pictures, AnimationClip pulse)
    {
        var badge = new SceneObject("Level " + (index + 1).ToString(CultureInfo.InvariantCulture), parent);
        var rect = badge.AddComponent<RectTransform>();
        UiKit.Place(rect, Vector2.Zero, Vector2.Zero, new Vector2(MapLooks.NodeDesignSize));
        rect.Pivot = new Vector2(0.5f, 0.5f);
        var radius = MapLooks.NodeDesignSize * 0.5f;

        if (state == MapLevelState.Current)
        {
            var halo = Circle(badge, HaloName, MapLooks.Current.WithAlpha(0.5f), 0f, radius);
            // The clip's tracks target the object that plays them, so the player sits on the halo
            // itself; on the badge it would swell the ring and number too.
            var player = halo.SceneObject.AddComponent<ClipPlayer>();
            player.AddClip(pulse);
            player.PlayOnEnable = true;
        }
        var ring = Circle(badge, "Ring", MapLooks.Ring, 0f, radius);
        ring.Shadow = BadgeShadow;
        var fill = state switch
        {
            MapLevelState.Played => MapLooks.Played,
            MapLevelState.Current => MapLooks.Current,
            _ => MapLooks.Locked,
        };
        // Inset and radius shrink by the same 9 units, which keeps the disc round and leaves an
        // even rim of ring. On a badge 100 units wide the disc would be 82 wide with radius 41.
        Circle(badge, "Disc", fill, 9f, radius - 9f);

        switch (state)
        {
            case MapLevelState.Current:
                var number = UiKit.Label(badge, (index + 1).ToString(CultureInfo.InvariantCulture), 52f, UiStyle.Label, UiStyle.LabelOutline);
                number.RectTransform.Stretch(bottom: 4f);
                break;
            default:
                var icon = new SceneObject("Icon", badge).AddComponent<Image>();
                // Any state other than Played that reaches this branch shows the padlock, matching
                // the fallback to the locked colour above.
                icon.Sprite = state == MapLevelState.Played ? pictures.Check : pictures.Lock;
                icon.RaycastTarget = false;
                icon.RectTransform.Stretch(20f, 20f, 20f, 20f);
                break;
        }
        return rect;
    }

    /// <summary>
    /// The image fills its parent less the inset, so it is round only if the parent is square and
    /// radius is half of what remains.
    /// </summary>
    private static Image Circle(SceneObject parent, string name, Color color, float inset, float radius)
    {
        var image = new SceneObject(name, parent).AddComponent<Image>();
        image.RectTransform.Stretch(inset, inset, inset, inset);
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A card with the chapter's number and progress over its name.</summary>
    private static RectTransform Title(SceneObject parent, MapProgress progress, int chapter, int levelID)
    {
        var card = new SceneObject("Chapter " + (chapter + 1).ToString(CultureInfo.InvariantCulture), parent);
        var rect = card.AddComponent<RectTransform>();
        UiKit.Place(rect, Vector2.Zero, Vector2.Zero, new Vector2(MapLooks.TitleDesignWidth, 132f));
        rect.Pivot = new Vector2(0.5f, 0.5f);
        var image = card.AddComponent<Image>();
        image.Color = UiStyle.PanelColor;
        image.CornerRadius = 40f;
        image.Shadow = BadgeShadow;
        image.RaycastTarget = false;

        var first = progress.FirstOf(chapter);
        var count = progress.ChapterCounts[chapter];
        var played = 0;
        // Covers the chapter's own stretch of level indices: first 10 and count 5 check levels 10
        // to 14. The current level is not counted, so with 10 to 12 played and 13 current the card
        // reads 3/5.
        for (var i = first; i < first + count; i++)
        {
            if (progress.StateOf(i, levelID) == MapLevelState.Played)
                played++;
        }
        var heading = string.Create(CultureInfo.InvariantCulture, $"CHAPTER {chapter + 1}  \u00B7  {played}/{count}");
        var top = UiKit.Label(card, heading, 30f, MapLooks.Shade(MapLooks.Board(chapter), 0.1f), 0f);
        // On the card's height of 132 these insets leave the heading the band from 14 to 60 below
        // the top, and the name below gets 56 to 118. Change the height and both sets of insets
        // together.
        top.RectTransform.Stretch(left: 20f, bottom: 72f, right: 20f, top: 14f);
        var name = UiKit.Label(card, progress.ChapterName(chapter), 48f, UiStyle.Ink, 0f);
        name.RectTransform.Stretch(left: 20f, bottom: 14f, right: 20f, top: 56f);
        return rect;
    }

    /// <summary>The halo swells and fades behind the current badge, over and over.</summary>
    private static AnimationClip Pulse() => new ClipBuilder(PulseClip)
        .Looping()
        .Length(1.4f)
        .LocalScale(TrackTarget.Self, k => k.Key(0f, Vector3.One).Key(1.1f, new Vector3(1.6f, 1.6f, 1f), Ease.OutQuad))
        .ImageColor(TrackTarget.Self, k => k.Key(0f, MapLooks.Current.WithAlpha(0.6f)).Key(1.1f, MapLooks.Current.WithAlpha(0f), Ease.OutQuad))
        .Build();
}
