using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Rendering;
using SnipRun.Engine.Ui;

namespace SnipRun.Game.Content.Map;

/// <summary>
/// Keeps interface markers (level badges, chapter titles) on their places on the ground as the view pans and
/// zooms: late in the frame, after the camera has moved, each marker is put at its point's pixel and scaled
/// with the zoom. Markers well off the screen are switched off. The canvas is one unit per pixel with its
/// origin at the bottom-left, the camera's own screen convention.
/// </summary>
public sealed class MapMarkers : Behaviour
{
    /// <summary>Pixels past the screen's edge within which a marker stays on, so none pops in at the border.</summary>
    public const float Margin = 160f;

    public Camera? view;

    private readonly List<Marker> markers = [];

    public int Count => markers.Count;

    /// <summary>Places <paramref name="rect"/> at <paramref name="point"/>; <paramref name="worldPerUnit"/> is world units per canvas unit of it.</summary>
    public void Add(RectTransform rect, Vector3 point, float worldPerUnit)
    {
        ArgumentNullException.ThrowIfNull(rect);
        markers.Add(new Marker(rect, point, worldPerUnit));
    }

    public RectTransform RectOf(int index) => markers[index].Rect;

    protected override void LateUpdate() => Place();

    /// <summary>Puts every marker where its point is on screen now.</summary>
    public void Place()
    {
        if (view is not { } camera || camera.OrthographicSize <= 0f)
            return;
        var width = camera.PixelWidth;
        var height = camera.PixelHeight;
        var pixelsPerWorld = height / (2f * camera.OrthographicSize);
        for (var i = 0; i < markers.Count; i++)
        {
            var marker = markers[i];
            var rect = marker.Rect;
            if (!rect.IsAlive)
                continue;
            var screen = camera.WorldToScreenPoint(marker.Point);
            var scale = pixelsPerWorld * marker.WorldPerUnit;
            var reach = Margin + rect.SizeDelta.X * scale;
            var visible = screen.X > -reach && screen.X < width + reach && screen.Y > -reach && screen.Y < height + reach;
            var obj = rect.SceneObject;
            if (obj.ActiveSelf != visible)
                obj.SetActive(visible);
            if (!visible)
                continue;
            rect.AnchoredPosition = new Vector2(screen.X, screen.Y);
            rect.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    private readonly record struct Marker(RectTransform Rect, Vector3 Point, float WorldPerUnit);
}
