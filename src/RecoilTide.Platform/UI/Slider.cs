using System.Numerics;

namespace RecoilTide.Platform.UI;

/// <summary>
/// A value between a minimum and a maximum (0 to 1 unless set), chosen by pressing or dragging along
/// the slider from left to right, or with left and right while focused. A fill rectangle stretches to
/// the value and a handle rectangle sits at it.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float minValue;
    private float maxValue = 1f;
    private float value;

    /// <summary>Raised with the new value whenever it changes.</summary>
    public WiredEvent<float> OnValueChanged { get; } = new();

    /// <summary>Stretched from the left edge of its parent to the value.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Anchored at the value along its parent.</summary>
    public RectTransform? HandleRect { get; set; }

    /// <summary>Rounds values to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    /// <summary>The track the value is read along: the slider's own rectangle unless set (a handle's
    /// travel is usually inset by half its width).</summary>
    public RectTransform? Track { get; set; }

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Value = this.value;
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Value = this.value;
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0 to 1 between the minimum and the maximum.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : Mathf.InverseLerp(minValue, maxValue, value);
        set => Value = Mathf.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable())
        {
            // the value follows the pointer from the first pixel, as players expect of a slider
            eventData.UseDragThreshold = false;
            SetFromPointer(eventData.Position);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            SetFromPointer(eventData.Position);
        }
    }

    internal override bool Move(NavigationDirection direction)
    {
        if (direction is not (NavigationDirection.Left or NavigationDirection.Right))
        {
            return false;
        }

        float step = WholeNumbers ? 1f : (maxValue - minValue) / 10f;
        float next = value + (direction == NavigationDirection.Right ? step : -step);

        // onto the step's grid, so ten presses from 0.7 come to 0.4 and not to 0.39999998
        if (step != 0f && float.IsFinite(step))
        {
            next = minValue + MathF.Round((next - minValue) / step) * step;
        }

        Value = next;
        return true;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void SetFromPointer(Vector2 screenPosition)
    {
        RectTransform track = Track ?? RectTransform;
        Canvas? canvas = track.Canvas;
        if (canvas is null)
        {
            return;
        }

        Rect r = track.CanvasRect;
        if (r.Width <= 0f)
        {
            return;
        }

        Vector2 p = canvas.ScreenToCanvas(screenPosition);
        NormalizedValue = Mathf.Clamp01((p.X - r.X) / r.Width);
    }

    private void Set(float newValue, bool notify)
    {
        float low = MathF.Min(minValue, maxValue);
        float high = MathF.Max(minValue, maxValue);
        if (float.IsNaN(newValue))
        {
            newValue = low;
        }

        newValue = Mathf.Clamp(newValue, low, high);
        if (WholeNumbers)
        {
            newValue = MathF.Round(newValue);
        }

        if (newValue == value)
        {
            UpdateVisuals();
            return;
        }

        value = newValue;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(newValue);
        }
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (FillRect is not null)
        {
            FillRect.AnchorMin = new Vector2(0f, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(t, FillRect.AnchorMax.Y);
        }

        if (HandleRect is not null)
        {
            HandleRect.AnchorMin = new Vector2(t, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(t, HandleRect.AnchorMax.Y);
        }
    }
}
