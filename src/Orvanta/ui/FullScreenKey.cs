using Orvanta.Engine;

namespace Orvanta.Ui;

/// <summary>F11 switches the window to full screen and back, on every screen of a desktop (a text box being edited keeps the key).</summary>
public sealed class FullScreenKey : Behaviour
{
    protected override void Update()
    {
        if (!World.Platform.IsMobile && World.Input.GetKeyDown(KeyCode.F11)) World.Services.TryGet<IAppWindow>()?.ToggleFullScreen();
    }
}
