/*
 * Checks how the app adapts to the device it runs on. One test runs every listed platform profile
 * against both earlier states of the desktop and mobile controls, and the other follows the sleep
 * and orientation settings of the world. In both, the component is added first and does its work
 * in the next host step.
 */
using Orvanta.Engine;
using Orvanta.Library;

namespace Orvanta.Tests.Library;

public class DeviceAdaptationTests
{
    public static TheoryData<PlatformProfile, bool, bool> Profiles()
    {
        var data = new TheoryData<PlatformProfile, bool, bool>();
        // Gives 3 profiles × 2 × 2 = 12 rows, so each profile also meets controls that are already
        // in the right state and ones that are in the wrong state.
        foreach (var profile in new[] { PlatformProfile.Android, PlatformProfile.Desktop, PlatformProfile.Windows })
            foreach (bool desktopBefore in new[] { false, true })
                foreach (bool mobileBefore in new[] { false, true })
                    data.Add(profile, desktopBefore, mobileBefore);
        return data;
    }

    [Theory]
    [MemberData(nameof(Profiles))]
    public void Each_device_shows_its_own_controls_whatever_their_state_before(PlatformProfile profile, bool desktopBefore, bool mobileBefore)
    {
        using var host = new HeadlessHost(profile);
        var world = host.World;
        var desktop = new[] { world.CreateObject("DesktopA"), world.CreateObject("DesktopB") };
        var mobile = new[] { world.CreateObject("MobileA"), world.CreateObject("MobileB") };
        foreach (var o in desktop) o.SetActive(desktopBefore);
        foreach (var o in mobile) o.SetActive(mobileBefore);
        // A destroyed object and a null go into the desktop list further down; the component has
        // to pass over both and still set the rest.
        var gone = world.CreateObject("Gone");
        world.Destroy(gone);
        host.Step();

        var ui = world.CreateObject("PlatformUI").AddComponent<PlatformSpecificUI>();
        ui.DesktopObjects.AddRange(desktop);
        ui.DesktopObjects.Add(gone);
        ui.DesktopObjects.Add(null);
        ui.MobileObjects.AddRange(mobile);
        // The lists must be filled before this step, since this is the frame in which the
        // component reads them.
        host.Step();

        // Only Android counts as a phone; Desktop and Windows both expect the desktop controls.
        bool phone = profile == PlatformProfile.Android;
        Assert.All(desktop, o => Assert.Equal(!phone, o.ActiveSelf));
        Assert.All(mobile, o => Assert.Equal(phone, o.ActiveSelf));
    }

    [Fact]
    public void The_orientation_component_keeps_the_display_on_and_turns_the_screen()
    {
        using var host = new HeadlessHost(PlatformProfile.Android);
        var world = host.World;
        // Reads the settings before the component exists, so the changes below can be put down to
        // it.
        Assert.Equal(ScreenSleep.SystemSetting, ScreenSleep.For(world).SleepTimeout);
        Assert.Equal(ScreenOrientation.Portrait, ScreenOrientationSetting.For(world).Orientation);

        var turn = world.CreateObject("Orientation").AddComponent<ChangeOrientation>();
        host.Step();
        // Being in the world is enough to keep the display on, while the orientation changes only
        // on a call and needs no frame to do so.
        Assert.Equal(ScreenSleep.NeverSleep, ScreenSleep.For(world).SleepTimeout);

        turn.ChangeToLandscape();
        Assert.Equal(ScreenOrientation.LandscapeLeft, ScreenOrientationSetting.For(world).Orientation);
        turn.ChangeToPortrait();
        Assert.Equal(ScreenOrientation.Portrait, ScreenOrientationSetting.For(world).Orientation);
    }
}
