namespace RecoilTide.Platform.UI;

/// <summary>Receives the event system's OnBeginDrag for hits on its object or its children.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
