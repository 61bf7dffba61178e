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
