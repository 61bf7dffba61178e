using Orvanta.Engine;

namespace Orvanta.Library;

/// <summary>Shows the controls meant for the device the app runs on: phone controls on phones, desktop controls elsewhere.</summary>
public sealed class PlatformSpecificUI : Behaviour
{
    public List<SceneObject?> DesktopObjects = new();
    public List<SceneObject?> MobileObjects = new();

    protected override void Start()
    {
        // The desktop list goes first on every device, so an object in both lists is shown on phones and hidden elsewhere.
        bool mobile = World.Platform.IsMobile;
        SetAll(DesktopObjects, !mobile);
        SetAll(MobileObjects, mobile);
    }

    private static void SetAll(List<SceneObject?> objects, bool active)
    {
        foreach (var obj in objects)
            if (obj.IsAlive()) obj.SetActive(active);
    }
}
