namespace Tovra.Engine;

/// <summary>Receives the event when the held pointer moved during a drag.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
