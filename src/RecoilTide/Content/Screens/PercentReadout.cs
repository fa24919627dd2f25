using RecoilTide.Platform;
using RecoilTide.Platform.UI;

namespace RecoilTide.Content.Screens;

/// <summary>Shows a 0-to-1 slider's value as a whole percentage beside it, rewritten only when it changes.</summary>
internal sealed class PercentReadout : Component
{
    private Slider? slider;
    private TextLabel? label;
    private int shown = -1;

    public void Show(Slider source, TextLabel target)
    {
        slider = source;
        label = target;
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (slider is null || label is null)
        {
            return;
        }

        int percent = (int)MathF.Round(slider.Value * 100f);
        if (percent != shown)
        {
            shown = percent;
            label.Text = TextFormat.N0(percent) + "%";
        }
    }
}
