/*
 * Checks that the editor opens in gradient mode with swatches and gradient agreeing on the top and
 * bottom colours, and that the single colour alone is left on the background a frame after the
 * toggle goes off.
 */
using Orvanta.Engine;
using Orvanta.Settings;

namespace Orvanta.Tests.Settings;

public class DemoBackgroundTests
{
    [Fact]
    public void The_demo_background_is_in_gradient_mode_and_single_colour_mode_tints_by_the_single_colour_only()
    {
        using var host = AppHost.Start(AppScreens.Main, steps: 3);
        var settings = host.World.FindObjectOfType<BackgroundSettings>(includeInactive: true)!;
        var background = settings.BackgroundObject!;
        var gradient = background.SceneObject.GetComponent<UIGradient>()!;

        Assert.True(settings.ToggleUseGradient!.IsOn);
        Assert.True(gradient.Enabled);
        Assert.Equal(("#3B2C85", "#0F0C2E"), (settings.TopColorResult!.Color.ToHex(), settings.BottomColorResult!.Color.ToHex()));
        Assert.Equal(("#3B2C85", "#0F0C2E"), (gradient.Top.ToHex(), gradient.Bottom.ToHex()));

        settings.ToggleUseGradient.IsOn = false;
        // Written straight to the swatch, without its picker; the next frame carries it to the
        // background.
        settings.SingleColorResult!.Color = Color.White;
        host.Step();
        Assert.False(gradient.Enabled);
        Assert.Equal(Color.White, background.Color);
    }
}
