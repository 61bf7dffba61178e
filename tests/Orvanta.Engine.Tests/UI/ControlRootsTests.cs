/*
 * Builds a small object tree in a headless world and compares the names the interface lists, in
 * order, after each change. Canvas makes the controls, and Listed advances one frame and then
 * reads the list, so a change is judged by what the next frame shows. The test is one continuous
 * story: each assertion depends on the tree left by the steps before it.
 */
namespace Orvanta.Engine.Tests.UI;

/// <summary>The interface finds its control trees again after every kind of change to the object tree.</summary>
public sealed class ControlRootsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private SceneObject Canvas(string name, Transform? parent = null)
    {
        var obj = _host.World.CreateObject(name, parent);
        obj.AddComponent<RectTransform>().SetRect(0, 0, 50, 50);
        obj.AddComponent<Canvas>();
        obj.AddComponent<Image>();
        return obj;
    }

    private string Listed()
    {
        _host.Step();
        return string.Join(" ", _host.World.UI.Items.Select(i => i.Element.SceneObject.Name));
    }

    [Fact]
    public void Canvases_are_listed_as_they_are_created_moved_reordered_hidden_and_destroyed()
    {
        var world = _host.World;
        var a = Canvas("A");
        var b = Canvas("B");
        var holder = world.CreateObject("Holder");
        for (int i = 0; i < 50; i++) world.CreateObject("bar", holder.Transform);
        Assert.Equal("A B", Listed());

        b.Transform.SetSiblingIndex(0);
        Assert.Equal("B A", Listed());

        // Holder and its bars carry no control and so are not listed, yet a canvas two levels down
        // in them is found.
        var nested = Canvas("C", holder.Transform.GetChild(7));
        Assert.Equal("B A C", Listed());

        holder.SetActive(false);
        Assert.Equal("B A", Listed());
        holder.SetActive(true);
        Assert.Equal("B A C", Listed());

        nested.Transform.SetParent(null);
        holder.Transform.SetAsLastSibling();
        Assert.Equal("B A C", Listed());
        nested.Transform.SetParent(a.Transform);
        Assert.Equal("B A C", Listed()); // now drawn inside A

        // C is a child of A by now and goes with it.
        world.Destroy(a);
        _host.Step(); // destroyed at the end of this frame
        Assert.Equal("B", Listed());

        // An object that becomes a control takes the controls under it into its tree.
        var plain = world.CreateObject("Plain");
        var inner = Canvas("Inner", plain.Transform);
        Assert.Equal("B Inner", Listed());
        plain.AddComponent<RectTransform>().SetRect(0, 0, 10, 10);
        plain.AddComponent<Image>();
        Assert.Equal("B Plain Inner", Listed());

        // Single mode replaces the current screen; the new one builds nothing, so the list is
        // empty and the old objects are dead.
        world.Screens.Register("Other", _ => { });
        world.Screens.Load("Other", ScreenLoadMode.Single);
        _host.Step();
        Assert.Equal("", Listed());
        Assert.False(inner.IsAlive());
    }
}
