using SnipRun.Engine.Core;
using SnipRun.Engine.Ui;

namespace SnipRun.Game.Ui;

/// <summary>Passes the drags and scrolls its object receives on to a scroll view, so a drag that starts on a button in a list scrolls the list.</summary>
public sealed class FixScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public ScrollView? MainScroll;

    public void OnBeginDrag(PointerEventData eventData) => MainScroll?.OnBeginDrag(eventData);

    public void OnDrag(PointerEventData eventData) => MainScroll?.OnDrag(eventData);

    public void OnEndDrag(PointerEventData eventData) => MainScroll?.OnEndDrag(eventData);

    public void OnScroll(PointerEventData eventData) => MainScroll?.OnScroll(eventData);
}
