using System.Numerics;
using Orvanta.Engine;

namespace Orvanta.Engine.Tests.UI;

/// <summary>A control of one kind on a scene object of its own, at a window rectangle.</summary>
internal static class TestControls
{
    public static T Make<T>(World world, string name, float x, float y, float w, float h, Transform? parent = null) where T : Component, new()
    {
        var obj = world.CreateObject(name, parent);
        obj.AddComponent<RectTransform>().SetRect(x, y, w, h);
        return obj.AddComponent<T>();
    }

    /// <summary>A primary-button click at a window point, one frame each for the move, the press and the release.</summary>
    public static void Click(HeadlessHost host, Vector2 at)
    {
        host.Input.ReportPointer(at);
        host.Step();
        host.Input.ReportButton(PointerButton.Primary, true);
        host.Step();
        host.Input.ReportButton(PointerButton.Primary, false);
        host.Step();
    }
}
