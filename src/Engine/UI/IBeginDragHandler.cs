namespace Tovra.Engine;

/// <summary>Receives the event when the held pointer moved past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
