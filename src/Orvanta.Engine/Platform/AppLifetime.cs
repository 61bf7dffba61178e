namespace Orvanta.Engine;

/// <summary>
/// The app's own wish to end: components ask for it (a quit button, the close-app question), the host
/// that runs the frame loop ends the loop at the end of the frame and sends the quit notification as
/// it does when the window is closed.
/// </summary>
public sealed class AppLifetime
{
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    private readonly List<Func<bool>> _closeGuards = new();

    /// <summary>
    /// Adds a guard asked when the user closes the window: it returns true to hold the window open
    /// (for instance while it asks about unsaved work; it then asks for the quit itself).
    /// </summary>
    public void AddCloseGuard(Func<bool> guard) => _closeGuards.Add(guard);

    public void RemoveCloseGuard(Func<bool> guard) => _closeGuards.Remove(guard);

    /// <summary>The user closed the window: true when it may close now, false when a guard holds it open.</summary>
    public bool AllowClose()
    {
        foreach (var guard in _closeGuards.ToArray())
            if (guard()) return false;
        return true;
    }

    /// <summary>The lifetime of a world, made on first use.</summary>
    public static AppLifetime For(World world)
    {
        var existing = world.Services.TryGet<AppLifetime>();
        if (existing is not null) return existing;
        var created = new AppLifetime();
        world.Services.Set(created);
        return created;
    }
}
