namespace Tovra.Engine;

/// <summary>Receives the event when the button went up during a drag.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
