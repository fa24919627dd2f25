namespace RecoilTide.Platform.UI;

/// <summary>Receives the event system's OnPointerDown for hits on its object or its children.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
