namespace Tovra.Engine;

/// <summary>Receives the event when the pointer moved onto the object.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
