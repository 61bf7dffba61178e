namespace Orvanta.Engine;

/// <summary>An on/off switch. Setting <see cref="IsOn"/> to a new value raises <see cref="ValueChanged"/>, from code or from a click.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;

    public event Action<bool>? ValueChanged;

    /// <summary>The check mark shown while on, when the toggle has one as a child; otherwise the toggle draws its own.</summary>
    public Graphic? Checkmark { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        if (Checkmark.IsAlive()) Checkmark.Enabled = value;
        if (notify) ValueChanged?.Invoke(value);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (AcceptsInput) IsOn = !IsOn;
    }
}
