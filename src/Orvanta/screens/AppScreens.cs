using Orvanta.Engine;
using Orvanta.Screens;
using Orvanta.Ui;

namespace Orvanta;

/// <summary>The app's four screens, registered by name with the builders that make their objects, and the
/// notice that tells the user when an object on them fails.</summary>
public static class AppScreens
{
    public const string Home = "HomeScreen";
    public const string SavedProjects = "SavedProjects";
    public const string Loading = "Loading";
    public const string Main = "Main";

    /// <summary>The screen the app opens on.</summary>
    public const string First = Home;

    public static void Register(World world)
    {
        world.Screens.Register(Home, HomeScreenBuilder.Build);
        world.Screens.Register(SavedProjects, SavedProjectsBuilder.Build);
        world.Screens.Register(Loading, LoadingScreenBuilder.Build);
        world.Screens.Register(Main, MainScreenBuilder.Build);
        FailureNotice.Attach(world);
    }
}
