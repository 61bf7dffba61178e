/*
 * Builds a full-screen panel with a label and a slider, then hands the slider to a LevelLoader on
 * the canvas object, which drives it from 0 to 100 in whole steps.
 */
using System.Numerics;
using Orvanta.Engine;
using Orvanta.Library;

namespace Orvanta.Screens;

/// <summary>The loading screen: a progress slider that <see cref="LevelLoader"/> moves while the editor loads.</summary>
public static class LoadingScreenBuilder
{
    public static void Build(Screen screen)
    {
        var ui = new UIBuilder(screen.World);
        var root = ui.Canvas("LoadingScreen");
        ui.Panel("LoadingBackground", root.Transform, UIBuilder.Background).Rect.Stretch();
        var label = ui.Label("LoadingLbl", root.Transform, "Loading...", 24, TextAnchor.MiddleCenter);
        label.Rect.Anchor(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, -70), new Vector2(0, -30));
        var slider = ui.Slider("LoadingSlider", root.Transform, 0, 100, 0, whole: true);
        // The slider serves as a progress bar: it takes no input, and the white tint and clear
        // handle keep it from looking like a disabled control.
        slider.Interactable = false;
        slider.DisabledTint = Color.White;
        slider.HandleColor = Color.Clear;
        slider.Rect.Anchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-200, -10), new Vector2(200, 10));
        root.AddComponent<LevelLoader>().LoadingSlider = slider;
    }
}
