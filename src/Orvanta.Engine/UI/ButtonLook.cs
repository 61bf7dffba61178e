namespace Orvanta.Engine;

/// <summary>
/// The looks a button takes beyond its own colours. A choice that loses work (discarding changes,
/// replacing a file) reads as a warning: red text on the plain control face, so it never looks like
/// the strong default action beside it.
/// </summary>
public static class ButtonLook
{
    public static readonly Color ControlFace = Color.FromHex("#2C2866");
    public static readonly Color DestructiveText = UIPainter.ErrorColor;

    /// <summary>The face and label colours of a button, to put back with <see cref="Apply"/>.</summary>
    public readonly record struct Colours(Color Face, Color Label);

    /// <summary>What <paramref name="button"/> looks like now.</summary>
    public static Colours Of(Button button) =>
        new(Face(button)?.Color ?? ControlFace, Label(button)?.Color ?? Color.White);

    /// <summary>Gives <paramref name="button"/> the destructive look and returns the colours it had.</summary>
    public static Colours MakeDestructive(Button button)
    {
        var before = Of(button);
        Apply(button, new Colours(ControlFace, DestructiveText));
        return before;
    }

    public static void Apply(Button button, Colours colours)
    {
        if (Face(button) is { } face) face.Color = colours.Face;
        if (Label(button) is { } label) label.Color = colours.Label;
    }

    private static Image? Face(Button button) => button.SceneObject.GetComponent<Image>();

    private static Text? Label(Button button) => button.SceneObject.GetComponentInChildren<Text>(includeInactive: true);
}
