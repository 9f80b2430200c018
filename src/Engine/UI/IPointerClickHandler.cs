namespace Tovra.Engine;

/// <summary>Receives the event when down and up over the same object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
