namespace RecoilTide.Platform.UI;

/// <summary>Receives the event system's OnEndDrag for hits on its object or its children.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
