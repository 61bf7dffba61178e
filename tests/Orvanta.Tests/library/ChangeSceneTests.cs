/*
 * Checks a component that switches screens by name, with and without a network requirement, in
 * place of the open screen or on top of it. The constructor registers two tiny screens, opens
 * "First" and keeps the switch found on its marker; each test then sets the network flags, calls
 * the switch, steps the host and looks at which screens and markers exist. The last test leaves
 * these screens and presses the buttons of the app's real home screen.
 */
using Orvanta.Engine;
using Orvanta.Library;
using Orvanta.Ui;

namespace Orvanta.Tests.Library;

public sealed class ChangeSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Starts out unreachable, so a test that needs the network has to turn it on itself.
    /// </summary>
    private readonly ScriptedNetworkReachability _network = new(reachable: false);
    private readonly ChangeScene _switch;

    private World World => _host.World;

    /// <summary>Two small screens, each with one marker object; the switch sits on "First" and points to "Second".</summary>
    public ChangeSceneTests()
    {
        World.Services.Set<INetworkReachability>(_network);
        World.Screens.Register("First", s => s.World.CreateObject("FirstMarker").AddComponent<ChangeScene>());
        World.Screens.Register("Second", s => s.World.CreateObject("SecondMarker"));
        World.Screens.Load("First");
        // The frame has to run before the lookup, so that "First" is open and its marker can be
        // found.
        _host.Step();
        _switch = World.Find("FirstMarker")!.GetComponent<ChangeScene>()!;
        _switch.SceneName = "Second";
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Null when no box is shown. SingleOrDefault throws on two or more, so a doubled alert fails
    /// the test as well.
    /// </summary>
    private MessageBox? Alert => World.FindObjectsOfType<MessageBox>().SingleOrDefault();

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_switch_that_may_load_replaces_the_open_screens(bool requireNetwork, bool reachable)
    {
        _switch.RequireNetwork = requireNetwork;
        _network.IsReachable = reachable;

        _switch.Change();
        _host.Step();

        Assert.Equal("Second", World.Screens.ActiveScreenName);
        Assert.False(World.Screens.IsLoaded("First"));
        Assert.Null(World.Find("FirstMarker"));
        Assert.NotNull(World.Find("SecondMarker"));
        Assert.Null(Alert);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_network_a_network_bound_switch_shows_the_alert_and_changes_nothing(bool additive)
    {
        _switch.RequireNetwork = true;

        if (additive) _switch.ChangeSceneAdditive(); else _switch.Change();
        // Runs one frame more than the successful switches need, so a load started by mistake
        // would show up in the checks.
        _host.Step(2);

        Assert.Equal("First", World.Screens.ActiveScreenName);
        Assert.False(World.Screens.IsLoaded("Second"));
        Assert.Null(World.Find("SecondMarker"));
        var alert = Assert.IsType<MessageBox>(Alert);
        var texts = alert.SceneObject.GetComponentsInChildren<Text>(true).Select(t => t.Value).ToList();
        Assert.Contains("Check internet connection!", texts);
        Assert.Contains("Error", texts);
    }

    [Fact]
    public void An_additive_load_keeps_the_open_screen_until_the_switch_unloads_it_again()
    {
        _switch.RequireNetwork = true;
        _network.IsReachable = true;

        _switch.ChangeSceneAdditive();
        _host.Step();
        Assert.True(World.Screens.IsLoaded("First"));
        Assert.True(World.Screens.IsLoaded("Second"));
        // An additive load opens "Second" but does not make it the active screen.
        Assert.Equal("First", World.Screens.ActiveScreenName);
        Assert.NotNull(World.Find("FirstMarker"));

        // Unloads the screen named in SceneName, "Second", and not the one the switch itself sits
        // on.
        _switch.UnloadScene();
        _host.Step();
        Assert.False(World.Screens.IsLoaded("Second"));
        Assert.Null(World.Find("SecondMarker"));
        Assert.NotNull(World.Find("FirstMarker"));
    }

    [Fact]
    public void The_home_screen_buttons_switch_screens_in_flight_mode()
    {
        // The network stays unreachable from the constructor on, so these clicks only work if the
        // home screen's switches don't require it.
        AppScreens.Register(World);
        World.Screens.Load(AppScreens.Home);
        _host.Step();

        Assert.True(World.Find("SavedProjectsBtn")!.GetComponent<Button>()!.Click());
        _host.Step();
        Assert.True(World.Screens.IsLoaded(AppScreens.SavedProjects));
        Assert.True(World.Screens.IsLoaded(AppScreens.Home));

        // The library was opened over Home, so it is closed again before the other button is
        // tried.
        World.Screens.Unload(AppScreens.SavedProjects);
        _host.Step();
        Assert.True(World.Find("NewProjectBtn")!.GetComponent<Button>()!.Click());
        _host.Step();
        Assert.Equal(AppScreens.Loading, World.Screens.ActiveScreenName);
        // Unlike the library button, this one replaces Home.
        Assert.False(World.Screens.IsLoaded(AppScreens.Home));
        Assert.Null(Alert);
    }
}
