namespace Tovra.Engine;

/// <summary>Receives the event when the pointer left the object.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
