using Orvanta.Engine;

namespace Orvanta.Tests.Screens;

public class SidePanelTests
{
    [Fact]
    public void A_view_shown_by_an_operation_is_drawn_over_the_view_that_stays_shown()
    {
        using var host = AppHost.Start(AppScreens.Main, steps: 2);
        var world = host.World;
        var add = world.Find("AddObjectsView")!;
        var panel = add.Transform.Parent!;
        var export = panel.Find("ExportView")!.SceneObject;

        // The export view opened from the navigation bar is on top.
        world.Find("ExportBtn")!.GetComponent<Button>()!.Click();
        host.Step();
        Assert.Same(export.Transform, panel.GetChild(panel.ChildCount - 1));

        // A save shows the add-objects view without hiding the export view: the add-objects view comes to the top.
        add.SetActive(true);
        host.Step();
        Assert.True(export.ActiveSelf);
        Assert.Same(add.Transform, panel.GetChild(panel.ChildCount - 1));
        Assert.All(new[] { add, export }, v => Assert.NotNull(v.GetComponent<Image>()));
        // The navigation bar lights the button of the view on top, not the one pressed last.
        Assert.Equal(("#F11A4A", "#1D1A48"), (NavColour(world, "AddObjectsBtn"), NavColour(world, "ExportBtn")));

        world.Find("BackgroundSettingsBtn")!.GetComponent<Button>()!.Click();
        host.Step();
        Assert.Equal(("#1D1A48", "#F11A4A"), (NavColour(world, "AddObjectsBtn"), NavColour(world, "BackgroundSettingsBtn")));

        // A button lit by something else while its view stays hidden goes dark again.
        world.Find("ExportBtn")!.GetComponent<Image>()!.Color = Color.FromHex("#F11A4A");
        host.Step();
        Assert.Equal(("#1D1A48", "#F11A4A"), (NavColour(world, "ExportBtn"), NavColour(world, "BackgroundSettingsBtn")));
    }

    private static string NavColour(World world, string button) => world.Find(button)!.GetComponent<Image>()!.Color.ToHex();
}
