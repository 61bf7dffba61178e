using Orvanta.Engine;
using Orvanta.Library;

namespace Orvanta;

/// <summary>The app's four screens, registered by name with the builders that make their objects.</summary>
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
        world.Screens.Register(Home, BuildHome);
        world.Screens.Register(SavedProjects, BuildSavedProjects);
        world.Screens.Register(Loading, BuildLoading);
        world.Screens.Register(Main, BuildMain);
    }

    private static void BuildHome(Screen screen) { }

    private static void BuildSavedProjects(Screen screen) { }

    private static void BuildLoading(Screen screen)
    {
        var world = screen.World;
        var root = world.CreateObject("LoadingScreen");
        var slider = world.CreateObject("LoadingSlider", root.Transform).AddComponent<Slider>();
        slider.MinValue = 0;
        slider.MaxValue = 100;
        root.AddComponent<LevelLoader>().LoadingSlider = slider;
    }

    private static void BuildMain(Screen screen) { }
}
