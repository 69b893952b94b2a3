using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;
using SnipRun.Engine.Ui;

namespace SnipRun.Game.Content.Feedback;

/// <summary>Small UI building steps shared by the feedback and tutorial kits. Nothing they make catches the pointer.</summary>
internal static class UiParts
{
    /// <summary>A screen canvas laid out for a portrait 1080×1920 reference, held inactive until <see cref="Wake"/>.</summary>
    public static SceneObject Canvas(World world, string name, int sortOrder)
    {
        var root = world.CreateObject(name);
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1080f, 1920f);
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.SortOrder = sortOrder;
        root.AddComponent<RectTransform>().Stretch();
        return root;
    }

    /// <summary>A child held inactive until <see cref="Wake"/>, so every field is set before anything on it wakes.</summary>
    public static SceneObject Held(string name, SceneObject parent)
    {
        var obj = new SceneObject(name, parent);
        obj.SetActive(false);
        return obj;
    }

    public static void Wake(SceneObject obj) => obj.SetActive(true);

    /// <summary>A rect of <paramref name="size"/> whose pivot sits at <paramref name="position"/> from the anchor point.</summary>
    public static RectTransform Rect(SceneObject obj, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rect = obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    public static Image Image(SceneObject obj, Sprite? sprite, Color color)
    {
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        image.SpriteSize = sprite is null ? Vector2.Zero : new Vector2(sprite.Rect.Width, sprite.Rect.Height);
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    public static Text Label(SceneObject obj, float fontSize, Color color, bool bold = true)
    {
        var text = obj.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Color = color;
        text.Bold = bold;
        text.Alignment = TextAlignment.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A group that lets the pointer through to whatever lies below.</summary>
    public static UiGroup PassThroughGroup(SceneObject obj, float alpha)
    {
        var group = obj.AddComponent<UiGroup>();
        group.Alpha = alpha;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        return group;
    }
}
