namespace Tovra.Engine;

/// <summary>Receives the event when the button went down over the object.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
