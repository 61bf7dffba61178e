namespace Orvanta.Engine;

/// <summary>
/// A control the user works with. While not <see cref="Interactable"/> it ignores the pointer and is drawn dimmed.
/// Its look comes from <see cref="TargetGraphic"/> (the image on its object by default), tinted by the state.
/// </summary>
public abstract class Selectable : UIBehaviour
{
    public bool Interactable { get; set; } = true;
    /// <summary>A short text shown by the pointer once it rests on the control (what it does, its shortcut).</summary>
    public string? Tooltip { get; set; }
    public Graphic? TargetGraphic { get; set; }

    public Color NormalTint { get; set; } = Color.White;
    public Color HighlightedTint { get; set; } = new(1.15f, 1.15f, 1.15f, 1f);
    public Color PressedTint { get; set; } = new(0.8f, 0.8f, 0.8f, 1f);
    public Color DisabledTint { get; set; } = new(0.55f, 0.55f, 0.55f, 0.6f);

    /// <summary>The pointer is over the control (set by the interface each frame).</summary>
    public bool IsHovered { get; internal set; }
    /// <summary>The pointer went down on the control and is still held.</summary>
    public bool IsPressed { get; internal set; }

    public Color CurrentTint => !Interactable ? DisabledTint : IsPressed ? PressedTint : IsHovered ? HighlightedTint : NormalTint;

    /// <summary>The graphic the state tint applies to.</summary>
    public Graphic? EffectiveTargetGraphic => TargetGraphic.IsAlive() ? TargetGraphic : SceneObject.GetComponent<Image>();

    /// <summary>Whether the control takes input now: shown, enabled and interactable.</summary>
    public bool AcceptsInput => Interactable && IsActiveAndEnabled;

    protected internal override void OnDisable()
    {
        IsHovered = IsPressed = false;
        World.UI.Forget(this);
    }
}
