using System.Numerics;
using Orvanta.Engine;

namespace Orvanta.Screens;

/// <summary>The project list, loaded over the home screen: a search box, the list area, import and close.</summary>
public static class SavedProjectsBuilder
{
    public static void Build(Screen screen)
    {
        var world = screen.World;
        var ui = new UIBuilder(world);
        var canvas = ui.Canvas("SavedProjectsCanvas", sortingOrder: 10);
        // Covers the home screen so its buttons take no press while the list is open.
        ui.Panel("SavedProjectsShade", canvas.Transform, new Color(0, 0, 0, 0.6f)).Rect.Stretch();
        var panel = ui.Panel("SavedProjectsPanel", canvas.Transform, UIBuilder.PanelColor);
        panel.Rounding = 8;
        panel.Rect.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(-300, 40), new Vector2(300, -40));

        var title = ui.Label("SavedProjectsTitle", panel.Transform, "My projects", 24);
        title.Rect.Anchor(Vector2.Zero, new Vector2(1, 0), new Vector2(20, 12), new Vector2(-60, 52));
        var close = ui.Button("CloseSavedProjectsBtn", panel.Transform, "X", UIBuilder.Inactive, 18,
            () => world.Screens.Unload(AppScreens.SavedProjects));
        close.Rect.Anchor(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-52, 14), new Vector2(-14, 50));

        var search = ui.Field("SearchInput", panel.Transform, "Search projects");
        search.Rect.Anchor(Vector2.Zero, new Vector2(1, 0), new Vector2(20, 62), new Vector2(-20, 96));

        var listArea = ui.Panel("ProjectsListArea", panel.Transform, UIBuilder.PanelDark);
        listArea.Rect.Stretch(20, 108, 20, 72);
        var (_, content) = ui.ScrollList("ProjectsList", listArea.Transform);
        content.SceneObject.Name = "ProjectsBlockParent";
        var empty = ui.Label("ProjectsNotFoundObject", listArea.Transform, "No projects yet", 18, TextAnchor.MiddleCenter, UIBuilder.DimText);
        empty.Rect.Stretch();

        var import = ui.Button("ImportProjectBtn", panel.Transform, "Import project", UIBuilder.Active, 18);
        import.Rect.Anchor(new Vector2(0, 1), new Vector2(1, 1), new Vector2(20, -58), new Vector2(-20, -16));
    }
}
