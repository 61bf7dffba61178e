namespace Orvanta.Engine;

public enum ScreenOrientation
{
    /// <summary>Upright: taller than wide.</summary>
    Portrait,
    /// <summary>Turned on its side with the top to the left: wider than tall.</summary>
    LandscapeLeft,
}

/// <summary>
/// Which way the screen is turned. Components set <see cref="Orientation"/>; the host that owns the display
/// turns it (the phone profile's window swaps its width and height); without a display it is only stored.
/// </summary>
public sealed class ScreenOrientationSetting
{
    public ScreenOrientationSetting(ScreenOrientation initial) => Orientation = initial;

    public ScreenOrientation Orientation { get; set; }

    /// <summary>Phones start upright, desktops on their side.</summary>
    public static ScreenOrientation DefaultFor(PlatformInfo platform) =>
        platform.IsMobile ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;

    /// <summary>The setting of a world, made on first use with the platform's default.</summary>
    public static ScreenOrientationSetting For(World world)
    {
        var existing = world.Services.TryGet<ScreenOrientationSetting>();
        if (existing is not null) return existing;
        var created = new ScreenOrientationSetting(DefaultFor(world.Platform));
        world.Services.Set(created);
        return created;
    }
}
