/*
 * Drives the app from its first screen with short text scripts, as a user would, and checks which
 * screens and views result. Play runs a script against the shared host, one frame per yielded
 * step, and a step that cannot run surfaces as a ScriptException for the test to examine. The
 * phone test builds its own host instead.
 */
using System.Collections;
using Orvanta.Engine;

namespace Orvanta.Tests.Screens;

public sealed class ScreenFlowTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one starts again at
    /// the first screen.
    /// </summary>
    private readonly HeadlessHost _host = AppHost.Start(AppScreens.First);


    public void Dispose() => _host.Dispose();

    private void Play(params string[] lines)
    {
        // Run hands back an enumerator, so the script advances only as MoveNext is called. Its
        // exceptions leave through that call, which is why Assert.Throws can wrap Play.
        var steps = new ScriptPlayer(_host.World, lines).Run();
        while (steps.MoveNext()) _host.Step();
    }

    [Fact]
    public void New_project_goes_through_loading_to_the_editor_and_the_navigation_switches_views()
    {
        Play("click NewProjectBtn", "expect-screen Loading", "wait 60", "expect-screen Main", "expect-shown AddObjectsView");
        var world = _host.World;
        var navButtons = world.FindAllWithTag("NavBarBtn");
        Assert.Equal(4, navButtons.Count);
        Assert.Equal("#F11A4A", world.Find("AddObjectsBtn")!.GetComponent<Image>()!.Color.ToHex());

        Play("click BackgroundSettingsBtn");
        Assert.NotNull(world.Find("BackgroundSettingsView"));
        Assert.Null(world.Find("AddObjectsView"));
        Assert.Equal("#F11A4A", world.Find("BackgroundSettingsBtn")!.GetComponent<Image>()!.Color.ToHex());
        Assert.Equal("#1D1A48", world.Find("AddObjectsBtn")!.GetComponent<Image>()!.Color.ToHex());
    }

    [Fact]
    public void The_project_list_opens_over_the_home_screen_and_closes()
    {
        Play("click SavedProjectsBtn", "wait 2");
        Assert.True(_host.World.Screens.IsLoaded(AppScreens.SavedProjects));
        // The list is loaded on top of the home screen, which stays loaded beneath it.
        Assert.True(_host.World.Screens.IsLoaded(AppScreens.Home));
        // The list covers the home screen's buttons.
        var e = Assert.Throws<ScriptException>(() => Play("click NewProjectBtn"));
        Assert.Contains("covered by", e.Message);
        Play("click CloseSavedProjectsBtn", "wait 2");
        Assert.False(_host.World.Screens.IsLoaded(AppScreens.SavedProjects));
    }

    [Theory]
    [InlineData("click NoSuchBtn", "no control is named \"NoSuchBtn\"")]
    [InlineData("frobnicate", "unknown step \"frobnicate\"")]
    [InlineData("key ctrl+Nope", "unknown key \"Nope\"")]
    [InlineData("expect-screen Main", "the active screen is \"HomeScreen\"")]
    public void Scenario_steps_that_cannot_run_fail_with_their_line_and_reason(string line, string reason)
    {
        var e = Assert.Throws<ScriptException>(() => Play("# a comment", "", line));
        Assert.Contains("line 3", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_click_on_a_hidden_control_fails_and_typing_reaches_a_focused_text_box()
    {
        Play("click NewProjectBtn", "wait 60");
        var e = Assert.Throws<ScriptException>(() => Play("click StartRecordingBtn"));
        Assert.Contains("the control \"StartRecordingBtn\" is hidden", e.Message);

        Play("click ObjectsSettingsBtn");
        var world = _host.World;
        // The bar count box sits in the advanced spectrum section.
        var settings = world.FindObjectsOfType<Orvanta.Settings.ObjectsSettings>().Single();
        settings.AdvancedSpectrumSettings!.SetActive(true);
        // Emptied so that the box ends up with the typed characters alone: of "64x" the digits
        // stay and the x is refused.
        settings.BarAmount!.Text = "";
        Play("wait 1", "click BarAmount", "type 64x", "key Enter");
        Assert.Equal("64", world.Find("BarAmount")!.GetComponent<InputField>()!.Text);
    }

    [Fact]
    public void Every_screen_builds_in_the_phone_profile_too()
    {
        using var phone = new HeadlessHost(PlatformProfile.Android);
        phone.World.ScreenSize = new System.Numerics.Vector2(720, 1280);
        // This host is not started through AppHost, so the screens must be registered before they
        // can be loaded by name.
        AppScreens.Register(phone.World);
        foreach (var name in new[] { AppScreens.Home, AppScreens.Loading, AppScreens.Main })
        {
            phone.World.Screens.Load(name);
            phone.Step(2);
            Assert.NotEmpty(phone.World.UI.Items);
        }
        var camera = Camera.Main(phone.World)!;
        // Z is the width and W the height: on a 720 by 1280 screen the composition takes over 600
        // across and under 700 down.
        Assert.True(camera.PixelRect.Z > 600 && camera.PixelRect.W < 700, $"the portrait editor shows the composition across the top: {camera.PixelRect}");
    }
}
