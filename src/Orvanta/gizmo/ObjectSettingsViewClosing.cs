using Orvanta.Engine;
using Orvanta.Settings;

namespace Orvanta.Gizmo;

/// <summary>Leaves the object settings view for the add-objects view once the edited object is gone.</summary>
public static class ObjectSettingsViewClosing
{
    /// <summary>
    /// Hides the settings view and its sections, shows the add-objects view and lights its navigation
    /// button. False when the settings view is not there or a step finds its view or button missing.
    /// </summary>
    public static bool ReturnToAddObjects(World world)
    {
        var settingsView = world.Find(ObjectsSettings.ObjectSettingsViewName);
        if (settingsView is null) return false;
        var layout = settingsView.GetComponentInChildren<VerticalLayoutGroup>();
        if (layout is not null)
            foreach (var child in layout.Transform.Children) child.SceneObject.SetActive(false);
        settingsView.SetActive(false);

        var addObjectsView = world.Find(ObjectsSettings.AddObjectsViewName);
        if (addObjectsView is null) return false;
        addObjectsView.SetActive(true);

        var navButtons = world.FindAllWithTag(TransformGizmo.NavBarButtonTag);
        if (navButtons.Count == 0) return false;
        var inactive = Color.FromHex(TransformGizmo.InactiveNavButtonColor);
        foreach (var button in navButtons) LeftNavBarBtns.SetImageColor(button, inactive);
        var addObjectsButton = world.Find("AddObjectsBtn");
        if (addObjectsButton is null) return false;
        LeftNavBarBtns.SetImageColor(addObjectsButton, Color.FromHex(TransformGizmo.ActiveNavButtonColor));
        return true;
    }
}
