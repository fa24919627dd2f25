namespace RecoilTide.Platform.UI;

/// <summary>Receives the event system's OnPointerEnter for hits on its object or its children.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
