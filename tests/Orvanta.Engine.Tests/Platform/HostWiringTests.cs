/*
 * Checks which backends a world gets for each kind of host setup. The first test looks at what a
 * plain headless host has registered as services; the second wires the same kind of world again
 * with its own setup and compares the returned backends with the registered ones.
 */
namespace Orvanta.Engine.Tests.Platform;

public sealed class HostWiringTests
{
    /// <summary>
    /// Stands in for a window: it counts the runs and cancels the chooser at once, so a modal call
    /// returns without anyone to answer it.
    /// </summary>
    private sealed class NoModal : IModalPanelHost
    {
        public int Runs;
        public void RunModal(FilePanelChooser chooser) { Runs++; chooser.Cancel(); }
    }

    [Fact]
    public void A_headless_host_gets_scripted_panels_a_scripted_network_and_silent_audio()
    {
        using var host = new HeadlessHost();
        var services = host.World.Services;
        Assert.Same(host.Presenter, host.World.Presenter);
        Assert.Same(host.FilePanels, services.Get<IFilePanels>());
        Assert.Same(host.Network, services.Get<INetworkReachability>());
        Assert.True(host.Network.IsReachable);
        Assert.False(host.Audio.HasSystemDevice);
        Assert.Empty(host.Audio.Microphone.Devices);
        Assert.IsType<HeadlessGraphicsDevice>(services.Get<IGraphicsDevice>());

        Assert.NotNull(services.Get<IShareSheet>());
        Assert.NotNull(services.Get<IGallery>());
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_headless_scenario_with_a_modal_host_gets_the_in_app_chooser(bool scripted, bool expectScriptedPanels)
    {
        using var host = new HeadlessHost();
        var modal = new NoModal();
        var backends = HostWiring.Wire(host.World, new HostSetup { Kind = HostKind.Headless, Scripted = scripted, ModalHost = modal, NetworkReachable = false });
        // The scripted flag means a scenario drives the program, so it gets the real in-app
        // chooser; without the flag the canned panels remain.
        Assert.Equal(expectScriptedPanels, backends.FilePanels is ScriptedFilePanels);
        Assert.Same(backends.FilePanels, host.World.Services.Get<IFilePanels>());
        Assert.False(host.World.Services.Get<INetworkReachability>().IsReachable);
        // Canned panels with no answer queued would throw, so only the in-app row opens one.
        if (!scripted) return;
        Assert.Empty(backends.FilePanels.OpenFilePanel("Open Project", "", "sav", false));
        Assert.Equal(1, modal.Runs);
    }
}
