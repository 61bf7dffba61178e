namespace Orvanta.Engine;

/// <summary>The one place that puts the platform backends into a world: file panels, gallery, share sheet.</summary>
public static class PlatformServices
{
    /// <summary>
    /// Zenity when it can show a panel here, else the in-app chooser (cancelled at once without a window host).
    /// A <paramref name="scripted"/> run always gets the in-app chooser: a scenario answers it by clicks,
    /// while a zenity panel would hold up the thread the scenario plays on.
    /// </summary>
    public static IFilePanels ChooseFilePanels(World world, IModalPanelHost? modalHost, Func<string, string?>? environment = null, bool scripted = false) =>
        !scripted && ZenityFilePanels.IsAvailable(environment)
            ? new ZenityFilePanels(world.Log)
            : new InAppFilePanels(modalHost, world.Paths.DocumentsPath, world.Log);

    /// <summary>Wires <paramref name="panels"/> and the phone stand-ins built on them.</summary>
    public static void Wire(World world, IFilePanels panels, string videosFolder)
    {
        var queue = world.Services.TryGet<NextFrameQueue>() ?? new NextFrameQueue(world);
        world.Services.Set(queue);
        world.Services.Set(panels);
        world.Services.Set<IGallery>(new DesktopGallery(panels, queue, videosFolder));
        world.Services.Set<IShareSheet>(new SaveAsShareSheet(panels, world.Log));
    }
}
