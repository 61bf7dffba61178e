using Orvanta.Engine;

namespace Orvanta.Ui;

/// <summary>
/// A project dropped where it cannot be imported (the editor, the home screen before the library is
/// open): it is kept in the world's services until the library is there to import it.
/// </summary>
public sealed class PendingImport
{
    private readonly World _world;
    private string? _file;

    private PendingImport(World world) => _world = world;

    public static PendingImport For(World world)
    {
        if (world.Services.TryGet<PendingImport>() is { } pending) return pending;
        pending = new PendingImport(world);
        world.Services.Set(pending);
        return pending;
    }

    public bool IsPending => _file is not null;

    /// <summary>Keeps <paramref name="file"/> for the library and goes to the home screen, which opens the library.</summary>
    public void ImportFromHome(string file)
    {
        _file = file;
        _world.Screens.Load(AppScreens.Home);
    }

    /// <summary>Keeps <paramref name="file"/> for the library, which opens over the home screen.</summary>
    public void ImportInLibrary(string file)
    {
        _file = file;
        if (!_world.Screens.IsLoaded(AppScreens.SavedProjects)) _world.Screens.Load(AppScreens.SavedProjects, ScreenLoadMode.Additive);
    }

    /// <summary>The file kept for the library, once; null when none is.</summary>
    public string? Take()
    {
        var file = _file;
        _file = null;
        return file;
    }
}
