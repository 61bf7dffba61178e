using Orvanta.Engine;

namespace Orvanta.Gizmo;

/// <summary>A button of the left navigation bar: pressing one lights it and dims the others.</summary>
public sealed class LeftNavBarBtns : Behaviour
{
    /// <summary>Dims every shown navigation button, then lights this one.</summary>
    public void ChangeActiveBtnClr()
    {
        var inactive = Color.FromHex(TransformGizmo.InactiveNavButtonColor);
        foreach (var button in World.FindAllWithTag(TransformGizmo.NavBarButtonTag)) SetImageColor(button, inactive);
        SetImageColor(SceneObject, Color.FromHex(TransformGizmo.ActiveNavButtonColor));
    }

    /// <summary>Sets the colour of the image on the object, when it has one.</summary>
    public static void SetImageColor(SceneObject button, Color color)
    {
        var image = button.GetComponent<Image>();
        if (image is not null) image.Color = color;
    }
}
