using Orvanta.Engine;

namespace Orvanta.Settings;

public static class PanelLayout
{
    /// <summary>
    /// Brings every canvas up to date, then switches the first vertical layout inside the view off and
    /// on, so a list of sections closes up at once after some were shown or hidden.
    /// </summary>
    public static void Relayout(SceneObject? view)
    {
        if (!view.IsAlive()) return;
        Canvas.ForceUpdateCanvases(view.World);
        var layout = view.GetComponentInChildren<VerticalLayoutGroup>(includeInactive: true);
        if (layout is null) return;
        layout.Enabled = false;
        layout.Enabled = true;
        layout.Arrange();
    }
}
