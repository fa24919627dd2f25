namespace RecoilTide.Platform.UI;

/// <summary>Receives the event system's OnDrag for hits on its object or its children.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
