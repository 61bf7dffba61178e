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
}
