/*
 * Checks what Instantiate copies, what it shares and when the copy's components begin their
 * lifecycle. MakeTemplate builds a two-level template whose Linker refers both into its own tree
 * and to an object outside it. The tests copy that template, or a live object, and then look at
 * references, call records and survival. A HeadlessHost supplies the world, and its Step calls set
 * the frame numbers seen in the recorded calls.
 */
using System.Numerics;
using Orvanta.Engine;

namespace Orvanta.Engine.Tests.Core;

public class CopyTests
{
    /// <summary>
    /// Returns a parent "Spectrum" with a child "Bar". Target and the second item point outside the
    /// tree, while ChildTransform, OtherProbe and the first item point inside, so one copy
    /// exercises both kinds of reference.
    /// </summary>
    private static (SceneObject template, Linker linker) MakeTemplate(World world, SceneObject outside)
    {
        var template = world.CreateTemplate("Spectrum");
        template.Transform.LocalPosition = new Vector3(1, 2, 3);
        var child = world.CreateTemplate("Bar", template.Transform);
        var childProbe = child.AddComponent<Probe>();
        var linker = template.AddComponent<Linker>();
        linker.Target = outside;
        linker.ChildTransform = child.Transform;
        linker.OtherProbe = childProbe;
        linker.Items.Add(child);
        linker.Items.Add(outside);
        linker.Number = 7;
        return (template, linker);
    }

    [Fact]
    public void A_copy_is_named_X_Clone_and_has_its_own_components_pointing_at_its_own_children()
    {
        using var host = new HeadlessHost();
        var outside = host.World.CreateObject("Outside");
        var parent = host.World.CreateObject("Parent");
        var (template, original) = MakeTemplate(host.World, outside);

        var copy = host.World.Instantiate(template, parent.Transform);
        var linker = copy.GetComponent<Linker>()!;
        var bar = copy.Transform.Find("Bar")!;

        Assert.Equal("Spectrum(Clone)", copy.Name);
        Assert.Equal("Bar", bar.SceneObject.Name);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        Assert.NotSame(original, linker);
        Assert.Equal(7, linker.Number);
        // References into the template's tree must be redirected to the matching parts of the
        // copy; otherwise a copy would drive the template's child.
        Assert.Same(bar, linker.ChildTransform);
        Assert.Same(bar.SceneObject.GetComponent<Probe>(), linker.OtherProbe);
        // A reference that leaves the copied tree keeps its target, so the copy and the template
        // share this object.
        Assert.Same(outside, linker.Target);
        // List entries follow the same rule one by one: the child is swapped for the copy's child
        // and the outside object stays.
        Assert.Equal(new[] { bar.SceneObject, outside }, linker.Items);
        Assert.NotSame(original.Items, linker.Items);
        Assert.NotSame(original.Buffer, linker.Buffer);
    }

    [Fact]
    public void Templates_never_run_and_are_unchanged_by_copies_whose_components_start_afresh()
    {
        using var host = new HeadlessHost();
        var (template, original) = MakeTemplate(host.World, host.World.CreateObject("Outside"));
        var templateProbe = template.Transform.GetChild(0).SceneObject.GetComponent<Probe>()!;

        var first = host.World.Instantiate(template);
        // Emptying the first copy's list would also empty the template's, and so the second
        // copy's, if the list were shared.
        first.GetComponent<Linker>()!.Items.Clear();
        host.Step();
        var second = host.World.Instantiate(template);
        host.Step();

        Assert.Empty(templateProbe.Calls);
        Assert.Equal(2, original.Items.Count);
        Assert.Equal(2, second.GetComponent<Linker>()!.Items.Count);
        // The copies are named "Spectrum(Clone)", so a hit on the plain name could only be the
        // template.
        Assert.Null(host.World.Find("Spectrum"));
        var secondProbe = second.Transform.GetChild(0).SceneObject.GetComponent<Probe>()!;
        // The second copy is made after frame 1, so its record starts at Awake@1 and carries
        // nothing over from the first copy.
        Assert.Equal(new[] { "Awake@1", "OnEnable@1", "Start@2", "Update@2" }, secondProbe.Calls);
        Assert.Equal(2, host.World.FindObjectsOfType<Linker>().Count);
    }

    [Fact]
    public void Copying_a_live_object_gives_an_independent_tree()
    {
        using var host = new HeadlessHost();
        var live = host.World.CreateObject("Live");
        host.World.CreateObject("Child", live.Transform);
        var copy = host.World.Instantiate(live);
        // Destroying the source before the step shows that neither the copy nor its child depends
        // on it.
        host.World.Destroy(live);
        host.Step();
        Assert.True(copy.IsAlive());
        Assert.True(copy.Transform.Find("Child").IsAlive());
        Assert.Equal("Live(Clone)", copy.Name);
    }
}
