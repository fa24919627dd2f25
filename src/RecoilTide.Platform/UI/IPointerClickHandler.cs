namespace RecoilTide.Platform.UI;

/// <summary>Receives the event system's OnPointerClick for hits on its object or its children.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
