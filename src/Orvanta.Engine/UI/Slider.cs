namespace Orvanta.Engine;

/// <summary>
/// A value between a minimum and a maximum, optionally whole numbers only; dragged left to right. The
/// knob's centre travels between the control's edges inset by its radius, so the whole knob lies inside
/// the control and takes a press at every value; a press on the knob grabs it where it was pressed
/// (the value does not jump), a press elsewhere on the track moves the knob there.
/// </summary>
public class Slider : Selectable, IPointerDownHandler, IDragHandler
{
    private float _value;
    private float _min;
    private float _max = 1f;
    private bool _wholeNumbers;

    /// <summary>Raised with the new value whenever it changes, from code or from the user.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>
    /// Reassigning the value fits it to the new bound and may raise ValueChanged. Set the range
    /// before the value: with the default maximum of 1, assigning 50 stores 1.
    /// </summary>
    public float MinValue { get => _min; set { _min = value; Value = _value; } }
    public float MaxValue { get => _max; set { _max = value; Value = _value; } }
    public bool WholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Value = _value; } }

    public Color TrackColor { get; set; } = Color.FromHex("#2A2750");
    public Color FillColor { get; set; } = Color.FromHex("#F11A4A");
    public Color HandleColor { get; set; } = Color.White;

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>0 to 1 across the range.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0 : (_value - _min) / (_max - _min);
        set => Value = _min + Math.Clamp(value, 0, 1) * (_max - _min);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        // Math.Clamp throws when its lower bound exceeds its upper, so reversed bounds are ordered
        // first.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        float clamped = Math.Clamp(value, lo, hi);
        if (_wholeNumbers) clamped = MathF.Round(clamped, MidpointRounding.ToEven);
        if (clamped == _value) return;
        // Stored before the event, so listeners reading Value see the new one.
        _value = clamped;
        if (notify) ValueChanged?.Invoke(clamped);
    }

    /// <summary>Radius of the knob on a slider of this rectangle.</summary>
    public static float KnobRadius(RectF rect) => MathF.Max(0, MathF.Min(8, MathF.Min(rect.Height, rect.Width) / 2));

    /// <summary>Where the knob's centre stands on this rectangle at the slider's value.</summary>
    public float KnobCentreX(RectF rect)
    {
        var (from, to) = KnobTravel(rect);
        return from + (to - from) * Math.Clamp(NormalizedValue, 0, 1);
    }

    private static (float From, float To) KnobTravel(RectF rect)
    {
        float r = KnobRadius(rect);
        return (rect.X + r, rect.XMax - r);
    }

    private float _grabOffset;

    public void OnPointerDown(PointerEventData e)
    {
        var rect = ScreenRect;
        float offset = e.Position.X - KnobCentreX(rect);
        _grabOffset = MathF.Abs(offset) <= KnobRadius(rect) ? offset : 0;
        SetFromPointer(e);
    }

    public void OnDrag(PointerEventData e) => SetFromPointer(e);

    private void SetFromPointer(PointerEventData e)
    {
        if (!AcceptsInput) return;
        var (from, to) = KnobTravel(ScreenRect);
        if (to <= from) return;
        NormalizedValue = Math.Clamp((e.Position.X - _grabOffset - from) / (to - from), 0f, 1f);
    }
}
