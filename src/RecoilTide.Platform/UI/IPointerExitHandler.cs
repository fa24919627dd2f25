namespace RecoilTide.Platform.UI;

/// <summary>Receives the event system's OnPointerExit for hits on its object or its children.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
