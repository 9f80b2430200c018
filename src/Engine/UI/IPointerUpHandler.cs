namespace Tovra.Engine;

/// <summary>Receives the event when the button went up after going down over the object.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
