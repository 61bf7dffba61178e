using Orvanta.Engine;

namespace Orvanta.Tests;

/// <summary>The identity the app hands the engine keeps every folder, variable and file name the app has always used.</summary>
public class AppIdentityTests
{
    [Fact]
    public void The_app_keeps_its_folders_variables_and_log_name()
    {
        var app = OrvantaIdentity.Value;
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/u", ["XDG_DATA_HOME"] = "/data", ["ORVANTA_PLATFORM"] = "android" };
        Assert.Equal("/data/Orvanta", AppPaths.ForCurrentUser(app, n => env.GetValueOrDefault(n)).PersistentDataPath);
        Assert.Equal(PlatformProfile.Android, PlatformInfo.Detect(app, [], n => env.GetValueOrDefault(n)).Profile);
        Assert.Equal("ORVANTA_REMOTE_SETTINGS_URL", app.RemoteSettingsUrlVariable);
        Assert.Equal("orvanta.log", app.LogFileName);
        Assert.StartsWith("Orvanta needs a display", DisplayCheck.Message(app.Name, "no display is set"));
    }

    [Fact]
    public void The_command_line_reads_the_apps_platform_variable()
    {
        // The profile names the app accepts, and a refusal for one it does not know.
        var options = AppOptions.Parse(["--platform", "phone"]);
        Assert.Null(options.Error);
        Assert.Equal(PlatformProfile.Android, options.Platform.Profile);
        Assert.NotNull(AppOptions.Parse(["--platform", "toaster"]).Error);
    }
}
