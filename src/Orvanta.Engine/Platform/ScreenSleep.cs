namespace Orvanta.Engine;

/// <summary>
/// Whether the display may dim and lock while the app runs. Components set <see cref="SleepTimeout"/>;
/// the host that owns the display honours it where the platform allows.
/// </summary>
public sealed class ScreenSleep
{
    /// <summary>The display never sleeps while the app runs.</summary>
    public const int NeverSleep = -1;
    /// <summary>The display sleeps as the user's system settings say.</summary>
    public const int SystemSetting = -2;

    public int SleepTimeout { get; set; } = SystemSetting;

    /// <summary>The setting of a world, made on first use.</summary>
    public static ScreenSleep For(World world)
    {
        var existing = world.Services.TryGet<ScreenSleep>();
        if (existing is not null) return existing;
        var created = new ScreenSleep();
        world.Services.Set(created);
        return created;
    }
}
