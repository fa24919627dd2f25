namespace RecoilTide.Platform.UI;

/// <summary>Receives Enter (and the gamepad's A) from the event system while its control has the focus
/// and can be used; for a control defined outside the engine, which cannot override the built-in controls' submit.</summary>
public interface ISubmitHandler
{
    void OnSubmit();
}
