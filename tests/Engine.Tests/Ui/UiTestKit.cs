using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Ui;

namespace SnipRun.Engine.Tests.Ui;

/// <summary>Builds small UI trees. At the default 1000x1000 screen and reference, one canvas unit is one pixel.</summary>
internal static class UiTestKit
{
    public static Canvas Canvas(World world, int sortOrder = 0, int screen = 1000, string name = "canvas")
    {
        world.Ui.SetScreenSize(screen, screen);
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(screen, screen);
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An object whose rect is (x, y, w, h) in pixels from its parent's top-left corner, at scale 1.</summary>
    public static SceneObject Box(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var obj = new SceneObject(name, parent);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 1f);
        rt.Pivot = new Vector2(0f, 1f);
        rt.AnchoredPosition = new Vector2(x, -y);
        rt.SizeDelta = new Vector2(w, h);
        return obj;
    }

    public static Image ImageBox(SceneObject parent, string name, float x, float y, float w, float h) =>
        Box(parent, name, x, y, w, h).AddComponent<Image>();

    public static SceneObject Obj(this Component c) => c.SceneObject;
}

/// <summary>Logs every pointer event it receives as "name.Event".</summary>
internal sealed class PointerRecorder : Behaviour,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public List<string> Log = [];

    private void Add(string e) => Log.Add(Name + "." + e);

    public void OnPointerDown(PointerEventData eventData) => Add("Down");
    public void OnPointerUp(PointerEventData eventData) => Add("Up");
    public void OnPointerClick(PointerEventData eventData) => Add("Click");
    public void OnPointerEnter(PointerEventData eventData) => Add("Enter");
    public void OnPointerExit(PointerEventData eventData) => Add("Exit");
    public void OnBeginDrag(PointerEventData eventData) => Add("BeginDrag");
    public void OnDrag(PointerEventData eventData) => Add("Drag");
    public void OnEndDrag(PointerEventData eventData) => Add("EndDrag");
    public void OnScroll(PointerEventData eventData) => Add("Scroll");
}

/// <summary>A button-like handler: press, release and click only, so a drag has no taker.</summary>
internal sealed class ClickRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> Log = [];

    public void OnPointerDown(PointerEventData eventData) => Log.Add(Name + ".Down");
    public void OnPointerUp(PointerEventData eventData) => Log.Add(Name + ".Up");
    public void OnPointerClick(PointerEventData eventData) => Log.Add(Name + ".Click");
}
