namespace RecoilTide.Platform.UI;

/// <summary>Receives the event system's OnPointerUp for hits on its object or its children.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
