/*
 * Builds the home screen on a single canvas and hooks up its navigation, all in one pass from
 * Build. Creation order sets the stacking: the background comes first, then the title, buttons and
 * footer, and the news parts last. Both navigation buttons go through SwitchTo, which leaves a
 * ChangeScene on the button for its click to call.
 */
using System.Numerics;
using Orvanta.Engine;
using Orvanta.Library;

namespace Orvanta.Screens;

/// <summary>The home screen: its full-screen background, the app's title, a new-project button (through the loading screen to the editor) the project list button and the news button with its popup.</summary>
public static class HomeScreenBuilder
{
    public static void Build(Screen screen)
    {
        var ui = new UIBuilder(screen.World);
        var canvas = ui.Canvas("HomeCanvas");
        canvas.AddComponent<Orvanta.Ui.LibraryFileDrop>();
        canvas.AddComponent<Orvanta.Ui.FullScreenKey>();
        HomeNewsBuilder.Background(ui, canvas.Transform);

        var title = ui.Label("AppTitle", canvas.Transform, "Orvanta", 64, TextAnchor.MiddleCenter);
        title.Rect.Anchor(new Vector2(0, 0.22f), new Vector2(1, 0.22f), new Vector2(0, -40), new Vector2(0, 40));
        var subtitle = ui.Label("AppSubtitle", canvas.Transform, "Audio visualizer maker", 20, TextAnchor.MiddleCenter, UIBuilder.DimText);
        subtitle.Rect.Anchor(new Vector2(0, 0.22f), new Vector2(1, 0.22f), new Vector2(0, 44), new Vector2(0, 74));

        var newProject = ui.Button("NewProjectBtn", canvas.Transform, "New project", UIBuilder.Active, 20);
        newProject.Clicked += SwitchTo(newProject, AppScreens.Loading).Change;
        newProject.Rect.Anchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-140, 0), new Vector2(140, 52));
        var projects = ui.Button("SavedProjectsBtn", canvas.Transform, "My projects", UIBuilder.Inactive, 20);
        projects.Clicked += SwitchTo(projects, AppScreens.SavedProjects).ChangeSceneAdditive;
        projects.Rect.Anchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-140, 68), new Vector2(140, 120));

        var footer = ui.Label("VersionLbl", canvas.Transform, "Make videos that move with your music", 14, TextAnchor.MiddleCenter, UIBuilder.DimText);
        footer.Rect.Anchor(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -40), new Vector2(0, -12));

        HomeNewsBuilder.News(ui, canvas.Transform);
    }

    private static ChangeScene SwitchTo(Button button, string sceneName)
    {
        // Returned so that the caller picks which of its methods the click runs.
        var change = button.SceneObject.AddComponent<ChangeScene>();
        change.SceneName = sceneName;
        return change;
    }
}
