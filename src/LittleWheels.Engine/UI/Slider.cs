/*
 * Holds a value clamped to minValue and maxValue, and each real change refreshes the fill image
 * and then notifies listeners.
 */
namespace LittleWheels.Engine.UI;

/// <summary>A value between two bounds, shown by a fill image.</summary>
public sealed class Slider : Selectable
{
    private float _value;
    public float minValue;
    public float maxValue = 1f;
    public Image? fillImage;
    public UIEvent<float> onValueChanged = new();

    public float Value
    {
        get => _value;
        set
        {
            float v = Math.Clamp(value, minValue, maxValue);
            // Setting an equal value stops here, so a listener that writes the same value back
            // does not loop.
            if (v == _value) return;
            _value = v;
            if (fillImage is not null) fillImage.fillAmount = NormalizedValue;
            onValueChanged.Invoke(v);
        }
    }

    public float NormalizedValue => maxValue == minValue ? 0f : (_value - minValue) / (maxValue - minValue);
}
