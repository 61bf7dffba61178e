/*
 * These tests run AddObjects in a small hand-built world instead of the full editor screen, so
 * positions depend on nothing but the registry and its parent. Fixture creates the parent and one
 * template for each kind of object; the tests then call the add methods and inspect the copies and
 * the lists they land in. They also check that the lists drop destroyed objects once frames have
 * run.
 */
using System.Numerics;
using Orvanta.Engine;
using Orvanta.Scene;
using Orvanta.Visualizer;

namespace Orvanta.Tests.Scene;

public class AddObjectsTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly AddObjects Registry;

        public Fixture()
        {
            var world = Host.World;
            var editor = world.CreateObject("Editor");
            Registry = editor.AddComponent<AddObjects>();
            var parent = world.CreateObject("ParentObject");
            // The parent stands at z 300, so a spectrum at local z -300 ends up at world z 0, and
            // a text or image at -200 ends up at 100.
            parent.Transform.LocalPosition = new Vector3(0, 0, 300);
            Registry.ParentObject = parent.Transform;
            Registry.CircularSpectrum = SpectrumTemplate(world, "CircularSpectrum");
            Registry.CircularSpectrum2 = SpectrumTemplate(world, "CircularSpectrum2");
            Registry.RadialSpectrum = SpectrumTemplate(world, "RadialSpectrum");
            Registry.Barvane = SpectrumTemplate(world, "Barvane");
            Registry.CustomSpectrum = SpectrumTemplate(world, "Custom Spectrum");
            Registry.TextObject = world.CreateTemplate("TextObject");
            Registry.ImageObject = world.CreateTemplate("ImageObject");
            Host.Step();
        }

        private static SceneObject SpectrumTemplate(World world, string name)
        {
            var template = world.CreateTemplate(name);
            template.AddComponent<Barvane>().barAmount = 0;
            return template;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Each row holds the method's name, then the local position, the rotation in degrees, the
    /// local scale and the bar style expected of the copy. A null style means that the copy has no
    /// Barvane at all, while the custom spectrum has one with an empty style.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, string?> Operations => new()
    {
        { nameof(AddObjects.AddCircularSpectrum), new(0, 0, -300), new(-90, 0, 0), new(2.3f, 2.3f, 2.3f), "Middle" },
        { nameof(AddObjects.AddCircularSpectrum2), new(0, 0, -300), new(30, 0, 0), new(2.3f, 2.3f, 2.3f), "Bottom" },
        { nameof(AddObjects.AddRadialSpectrum), new(0, 0, -300), new(-90, 0, 0), new(2.3f, 2.3f, 2.3f), "Bottom" },
        { nameof(AddObjects.AddBarvane), new(0, 0, -300), new(0, 0, 0), new(2.3f, 2.3f, 2.3f), "Lower" },
        { nameof(AddObjects.AddCustomSpectrum), new(0, 0, -300), new(-90, 0, 0), new(1.6f, 1.3f, 1.3f), "" },
        { nameof(AddObjects.AddText), new(0, 0, -200), new(0, 0, 0), new(2, 2, 2), null },
        { nameof(AddObjects.AddImage), new(0, 0, -200), new(0, 0, 0), new(50, 50, 1), null },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_add_places_a_copy_under_the_parent_and_lists_it(string operation, Vector3 position, Vector3 euler, Vector3 scale, string? barStyle)
    {
        using var f = new Fixture();
        // The method is called by name so that one test body serves every row. It runs twice to
        // show that a second copy is a separate object at the same place: the registry itself
        // moves nothing aside.
        typeof(AddObjects).GetMethod(operation)!.Invoke(f.Registry, null);
        typeof(AddObjects).GetMethod(operation)!.Invoke(f.Registry, null);

        var list = operation switch
        {
            nameof(AddObjects.AddText) => f.Registry.AddedTexts,
            nameof(AddObjects.AddImage) => f.Registry.AddedImages,
            _ => f.Registry.AddedSpectrums,
        };
        Assert.Equal(2, list.Count);
        var copy = list[1];
        Assert.Same(copy, f.Registry.LastAddedObject);
        Assert.NotSame(list[0], copy);
        Assert.EndsWith("(Clone)", copy.Name);
        Assert.Same(f.Registry.ParentObject, copy.Transform.Parent);
        Assert.Equal(position, copy.Transform.LocalPosition);
        Assert.Equal(list[0].Transform.Position, copy.Transform.Position);
        // The dot product of two equal unit rotations is 1, so a value just below it accepts
        // rounding but not a different angle.
        Assert.True(Quaternion.Dot(Euler.FromEuler(euler), copy.Transform.Rotation) > 0.9999f);
        Assert.Equal(scale, copy.Transform.LocalScale);
        Assert.Equal(barStyle, copy.GetComponent<Barvane>()?.BarPrefabName);
        // Rows without a bar style must have put both copies in the text and image lists; spectrum
        // rows must have left those lists empty.
        Assert.Equal(barStyle is null ? 2 : 0, f.Registry.AddedTexts.Count + f.Registry.AddedImages.Count);
    }

    [Fact]
    public void Destroyed_objects_leave_their_lists_on_the_next_frame_and_later_ones_move_down()
    {
        using var f = new Fixture();
        for (int i = 0; i < 3; i++) f.Registry.AddImage();
        f.Registry.AddText();
        var images = f.Registry.AddedImages.ToArray();
        var text = f.Registry.AddedTexts[0];

        f.Host.World.Destroy(images[0]);
        f.Host.World.Destroy(text);
        f.Host.Step(2);

        // The second image is now at index 0 and the third at index 1, so an index into this list
        // does not stay with its object after a deletion.
        Assert.Equal(new[] { images[1], images[2] }, f.Registry.AddedImages);
        Assert.Empty(f.Registry.AddedTexts);
        // The text was added last, and destroying it does not clear LastAddedObject. The reference
        // is not null but its object is dead, so callers need IsAlive as well as a null check.
        Assert.Same(text, f.Registry.LastAddedObject);
        Assert.False(f.Registry.LastAddedObject.IsAlive());
    }

    [Fact]
    public void The_custom_spectrum_copy_keeps_the_name_the_settings_look_for()
    {
        using var f = new Fixture();
        f.Registry.AddCustomSpectrum();
        // The copy's name is the template's name plus "(Clone)", so renaming the template changes
        // the name that is looked up.
        Assert.Equal("Custom Spectrum(Clone)", f.Registry.LastAddedObject!.Name);
        Assert.Equal("", f.Registry.LastAddedObject.GetComponent<Barvane>()!.BarPrefabName);
    }
}
