/*
 * Checks loading, stacking and unloading of screens. HostWithScreens registers two builders, each
 * of which creates one object with a known name, so World.Find tells which screens have been
 * built. The tests request a load or unload, step the host and then look at the objects, the
 * active name and the operation's state.
 */
using Orvanta.Engine;

namespace Orvanta.Engine.Tests.Core;

public class ScreenTests
{
    private static HeadlessHost HostWithScreens()
    {
        var host = new HeadlessHost();
        // The builder runs when the screen is loaded, not on registration, and creates its object
        // through the world of the screen it is given.
        host.World.Screens.Register("One", s => s.World.CreateObject("InOne"));
        host.World.Screens.Register("Two", s => s.World.CreateObject("InTwo"));
        return host;
    }

    [Fact]
    public void A_screen_loaded_in_place_discards_the_old_screens_objects()
    {
        using var host = HostWithScreens();
        host.World.Screens.Load("One");
        host.Step();
        var inOne = host.World.Find("InOne")!;
        var probe = inOne.AddComponent<Probe>();
        host.Step();
        host.World.Screens.Load("Two");
        host.Step();

        Assert.Equal("Two", host.World.Screens.ActiveScreenName);
        Assert.False(inOne.IsAlive());
        // Loading "Two" is requested after frame 2, so the old screen's objects are torn down in
        // frame 3.
        Assert.Contains("OnDestroy@3", probe.Calls);
        Assert.NotNull(host.World.Find("InTwo"));
        Assert.Single(host.World.Screens.Loaded);
    }

    [Fact]
    public void A_screen_loaded_on_top_keeps_the_others_until_it_is_unloaded()
    {
        using var host = HostWithScreens();
        host.World.Screens.Load("One");
        host.Step();
        host.World.Screens.Load("Two", ScreenLoadMode.Additive);
        host.Step();
        Assert.NotNull(host.World.Find("InOne"));
        Assert.NotNull(host.World.Find("InTwo"));
        // An additive load leaves the active screen as it was; the new one is only added beside
        // it.
        Assert.Equal("One", host.World.Screens.ActiveScreenName);

        var unload = host.World.Screens.Unload("Two");
        host.Step();
        Assert.True(unload.IsDone);
        Assert.Null(host.World.Find("InTwo"));
        Assert.NotNull(host.World.Find("InOne"));
        Assert.False(host.World.Screens.IsLoaded("Two"));
    }

    [Fact]
    public void An_asynchronous_load_waits_at_0_9_until_activation_is_allowed()
    {
        using var host = HostWithScreens();
        var op = host.World.Screens.LoadAsync("One");
        // Has to be set before the first step, or the screen could be activated before the hold
        // applies.
        op.AllowActivation = false;
        host.Step(20);
        // Twenty frames do not move it past 0.9, and the screen's object does not exist yet, so
        // the builder has not run.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Null(host.World.Find("InOne"));

        op.AllowActivation = true;
        // One step after the hold is lifted is enough to build the screen, make it active and
        // complete the operation.
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("One", host.World.Screens.ActiveScreenName);
        Assert.NotNull(host.World.Find("InOne"));
    }

    [Fact]
    public void Unknown_screen_names_are_refused()
    {
        using var host = HostWithScreens();
        // The name is checked in the Load call itself, so the caller gets the exception without a
        // step, and the message names the screen.
        var e = Assert.Throws<ArgumentException>(() => host.World.Screens.Load("Nowhere"));
        Assert.Contains("Nowhere", e.Message);
    }
}
