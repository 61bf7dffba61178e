/*
 * Checks which objects and components the look-ups return when parts of the tree are hidden or
 * disabled. World-wide searches by name, tag or type leave inactive ones out unless
 * includeInactive is given, while Transform.Find on a known parent also sees hidden children. Each
 * test builds a small tree, switches parts of it off and repeats the same search.
 */
using Orvanta.Engine;

namespace Orvanta.Engine.Tests.Core;

public class LookupTests
{
    [Fact]
    public void Look_ups_by_name_and_tag_see_active_objects_only()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var hiddenParent = world.CreateObject("HiddenParent");
        var hidden = world.CreateObject("Button", hiddenParent.Transform);
        hidden.Tag = "NavBarBtn";
        // Hides the first "Button" through its parent only; its own flag stays on, so the look-ups
        // have to respect the whole chain above it.
        hiddenParent.SetActive(false);
        var visible = world.CreateObject("Button");
        visible.Tag = "NavBarBtn";

        Assert.Same(visible, world.Find("Button"));
        Assert.Same(visible, world.FindWithTag("NavBarBtn"));
        Assert.Equal(new[] { visible }, world.FindAllWithTag("NavBarBtn"));
        visible.SetActive(false);
        Assert.Null(world.Find("Button"));
        Assert.Null(world.FindWithTag("NavBarBtn"));
        // Children by name are found whether shown or not.
        Assert.Same(hidden.Transform, hiddenParent.Transform.Find("Button"));
    }

    [Fact]
    public void Look_ups_by_type_include_hidden_objects_only_when_asked()
    {
        using var host = new HeadlessHost();
        var hidden = host.World.CreateObject("hidden");
        var hiddenProbe = hidden.AddComponent<Probe>();
        hidden.SetActive(false);
        var disabled = host.World.CreateObject("disabled").AddComponent<Probe>();
        disabled.Enabled = false;

        // Neither probe qualifies: one sits on a hidden object, the other is disabled on an active
        // one.
        Assert.Null(host.World.FindObjectOfType<Probe>());
        // The expected order is the order of creation, and the single look-up below returns the
        // first of the two.
        Assert.Equal(new[] { hiddenProbe, disabled }, host.World.FindObjectsOfType<Probe>(includeInactive: true));
        Assert.Same(hiddenProbe, host.World.FindObjectOfType<Probe>(includeInactive: true));
    }

    [Fact]
    public void First_component_in_children_is_found_depth_first_skipping_hidden_branches()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var root = world.CreateObject("root");
        var a = world.CreateObject("a", root.Transform);
        var a1 = world.CreateObject("a1", a.Transform);
        var b = world.CreateObject("b", root.Transform);
        var deep = a1.AddComponent<BoxCollider>();
        b.AddComponent<BoxCollider>();

        // The search goes root, a, a1, b. A search level by level would have met b's collider
        // first.
        Assert.Same(deep, root.GetComponentInChildren<BoxCollider>());
        a.SetActive(false);
        // With a hidden its whole branch is skipped, including a1, whose own flag is still on.
        Assert.Same(b.GetComponent<BoxCollider>(), root.GetComponentInChildren<BoxCollider>());
        Assert.Same(deep, root.GetComponentInChildren<BoxCollider>(includeInactive: true));
        // A slash in the name walks down one level per part, and this works although a is hidden.
        Assert.Same(a1.Transform, root.Transform.Find("a/a1"));
        Assert.Same(root.Transform, a1.GetComponentInParent<Transform>()!.Root);
    }
}
