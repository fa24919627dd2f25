namespace RecoilTide.Craft;

/// <summary>The craft's own light: on while the time of day lies strictly between the threshold and one
/// less the threshold, off otherwise. The craft owns it and holds its wiring.</summary>
internal sealed class NightLight(Player owner)
{
    public void Update()
    {
        if (owner.nightLight is not { } light || owner.timeOfDay is not { } timeOfDay)
        {
            return;
        }

        float time = timeOfDay.Value;
        float threshold = owner.lightOnThreshold;
        Platform.GameObject lightObject = light.GameObject;
        if (!lightObject.ActiveSelf && threshold < time && time < 1f - threshold)
        {
            lightObject.SetActive(true);
        }
        else if (lightObject.ActiveSelf && (time <= threshold || time >= 1f - threshold))
        {
            lightObject.SetActive(false);
        }
    }
}
