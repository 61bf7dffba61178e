/*
 * Checks the objects that the AddObjects operations put into the editor: they have to be visible
 * in the composition frame, be found by a ray, and carry the right bar styles, materials and
 * default content. Each test builds its own Stage, calls an operation, steps the host, and then
 * reads LastAddedObject or the registry's lists. The picking tests aim rays from the stage's
 * camera and compare the hit with the added object. Where a spectrum's bars are changed,
 * RebuildSpectrum or a new scale comes first, and the boxes are judged by the rays that follow.
 */
using System.Numerics;
using Orvanta.Engine;
using Orvanta.Scene;
using Orvanta.Visualizer;

namespace Orvanta.Tests.Screens;

public class EditorTemplatesTests
{
    /// <summary>
    /// A small editor built by hand, with a camera, a registry and templates but no loaded screen.
    /// Each test or theory case creates one and disposes it, so objects added by one cannot be hit
    /// by the rays of another.
    /// </summary>
    private sealed class Stage : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly AddObjects Registry;
        public readonly Camera Camera;
        public readonly EditorTemplates Templates;

        public Stage()
        {
            var world = Host.World;
            // The composition view at 1280×720: a 16:9 frame beside the side panel.
            world.ScreenSize = new Vector2(878, 494);
            // Position, field of view and far plane come from the EditorStage constants, so the
            // visibility and picking checks move with them: a change there can push a template out
            // of the frame tested here.
            var editor = world.CreateObject("Editor");
            editor.Transform.LocalPosition = EditorStage.CameraPosition;
            Camera = editor.AddComponent<Camera>();
            Camera.FieldOfView = EditorStage.CameraFieldOfView;
            Camera.FarClipPlane = EditorStage.CameraFarClip;
            Registry = editor.AddComponent<AddObjects>();
            var parent = world.CreateObject("ParentObject");
            parent.Transform.LocalPosition = EditorStage.ParentPosition;
            // The registry gets its parent and its templates here, before a test can call an add
            // operation on it.
            Registry.ParentObject = parent.Transform;
            Templates = EditorTemplates.For(world);
            Templates.AssignTo(Registry);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The order matters. The first five add spectrums, which Take(5) and the index 4 into
    /// AddedSpectrums rely on; text and image, which have no Barvane, stay at the end.
    /// </summary>
    private static readonly string[] Operations =
    {
        nameof(AddObjects.AddCircularSpectrum), nameof(AddObjects.AddCircularSpectrum2), nameof(AddObjects.AddRadialSpectrum),
        nameof(AddObjects.AddBarvane), nameof(AddObjects.AddCustomSpectrum), nameof(AddObjects.AddText), nameof(AddObjects.AddImage),
    };

    public static TheoryData<string> AddOperations => new(Operations);

    [Theory]
    [MemberData(nameof(AddOperations))]
    public void Each_template_added_in_place_is_centred_and_wholly_visible_even_with_loud_bars(string operation)
    {
        using var stage = new Stage();
        // Reflection finds the operation by name and passes no arguments, so each must stay
        // public, without parameters and without overloads, or the lookup or the call throws.
        typeof(AddObjects).GetMethod(operation)!.Invoke(stage.Registry, null);
        stage.Host.Step();
        var added = stage.Registry.LastAddedObject!;
        var barvane = added.GetComponent<Barvane>();
        // Text and image have no Barvane and are measured just as they were added.
        if (barvane is not null)
        {
            // The loudest bars the demo track drives are about 0.8 × the height scale.
            foreach (var bar in added.Transform.Children)
                bar.LocalScale = new Vector3(bar.LocalScale.X, 0.8f * barvane.barYScale, 1);
        }

        var renderers = added.GetComponentsInChildren<Renderer>();
        Assert.NotEmpty(renderers);
        // The extremes start reversed, so the first corner replaces both of them.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var renderer in renderers)
        {
            var b = renderer.Bounds;
            for (int i = 0; i < 8; i++)
            {
                // Three bits of i choose the corner: i = 5 is binary 101 and takes Max.X, Min.Y
                // and Max.Z, and 0 to 7 together cover all eight.
                var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                var p = stage.Camera.WorldToScreenPoint(corner);
                // A point behind the camera can still project to believable screen coordinates, so
                // the depth is checked before X and Y are counted.
                Assert.True(p.Z > 0, "behind the camera");
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        }
        var size = stage.Host.World.ScreenSize;
        Assert.True(min.X >= 0 && min.Y >= 0 && max.X <= size.X && max.Y <= size.Y, $"on screen from {min} to {max}");
        var centre = (min + max) / 2;
        // In the 878 by 494 view the middle has to fall between about 351 and 527 across and
        // between 148 and 346 in height, and the object has to be taller than about 33 pixels.
        Assert.InRange(centre.X, size.X * 0.4f, size.X * 0.6f);
        Assert.InRange(centre.Y, size.Y * 0.3f, size.Y * 0.7f);
        // Large enough to be seen: a line of text at least, a fifteenth of the view's height.
        Assert.True(max.Y - min.Y > size.Y / 15, $"only {max.Y - min.Y} pixels tall");
    }

    [Fact]
    public void Every_template_is_picked_by_a_ray_through_what_it_draws_and_the_spectrums_have_their_bar_styles()
    {
        using var stage = new Stage();
        foreach (var operation in Operations)
        {
            typeof(AddObjects).GetMethod(operation)!.Invoke(stage.Registry, null);
            stage.Host.Step();
            var added = stage.Registry.LastAddedObject!;
            // A text or an image at its middle, a spectrum on one of its bars (a ring has nothing in its middle).
            var drawn = added.GetComponentInChildren<Renderer>()!.Bounds.Center;
            // Going to the screen and back to a ray takes the path of a pointer press, so the
            // camera's projection and its inverse are tested along with the colliders.
            var screenPoint = stage.Camera.WorldToScreenPoint(drawn);
            var ray = stage.Camera.ScreenPointToRay(new Vector2(screenPoint.X, screenPoint.Y));
            Assert.True(stage.Host.World.Physics.Raycast(ray, out var hit), $"{added.Name} is not picked");
            Assert.Same(added, hit.SceneObject);
            // Hidden so that it cannot catch the rays meant for the objects added after it. It
            // stays in the registry, which is why five spectrums are still listed below.
            added.SetActive(false);
        }
        // The names follow the order in which the loop added the spectrums, that is, the first
        // five entries of Operations.
        Assert.Equal(new[] { "Middle", "Bottom", "Bottom", "Lower", "" }, stage.Registry.AddedSpectrums.Select(s => s.GetComponent<Barvane>()!.BarPrefabName));
        Assert.Equal("Custom Spectrum(Clone)", stage.Registry.AddedSpectrums[4].Name);
        // The loop has deactivated this spectrum, so the search has to include inactive objects to
        // find its sprite.
        Assert.NotNull(stage.Registry.AddedSpectrums[4].GetComponentInChildren<SpriteRenderer>(includeInactive: true));
    }

    [Fact]
    public void The_six_bar_styles_carry_a_colourable_first_child_with_both_colours_and_the_blend()
    {
        using var stage = new Stage();
        var t = stage.Templates;
        // The sequence is compared in order with BarStyles.Standard, so both have to list the
        // styles alike.
        var bars = new[] { t.Bottom, t.Lower, t.Middle, t.ShadedBottom, t.ShadedLower, t.ShadedMiddle };
        Assert.Equal(BarStyles.Standard, bars.Select(b => b.Name));
        foreach (var bar in bars)
        {
            var name = bar.Name;
            // The material is taken from the bar's first child, not from its root; a style without
            // that child or its renderer fails here.
            var material = bar.Transform.GetChild(0).SceneObject.GetComponent<Renderer>()!.SharedMaterial!;
            Assert.True(material.HasProperty("_Color1") && material.HasProperty("_Color2") && material.HasProperty("_Val"));
            Assert.Equal(name.StartsWith("Shaded") ? BarShaders.Shaded : BarShaders.Plain, material.Shader.Name);
        }
        Assert.Equal(EditorTemplates.DefaultText, t.TextObject.GetComponent<TextMesh>()!.Text);
        Assert.True(File.Exists(t.ImageObject.GetComponent<ImageURL>()!.ImageLocation));
    }

    [Fact]
    public void A_text_objects_picking_box_follows_its_text()
    {
        using var stage = new Stage();
        stage.Registry.AddText();
        stage.Host.Step();
        var text = stage.Registry.LastAddedObject!;
        // The width for the default text is the baseline. The 26 characters set next must more
        // than double it after one frame, so a much longer DefaultText would fail this test even
        // with a box that follows.
        float before = text.GetComponent<BoxCollider>()!.Size.X;
        text.GetComponent<TextMesh>()!.Text = "A much longer line of text";
        stage.Host.Step();
        Assert.True(text.GetComponent<BoxCollider>()!.Size.X > before * 2);
    }

    [Fact]
    public void A_ring_is_picked_on_its_bars_not_in_its_middle_and_its_boxes_follow_a_rebuild()
    {
        using var stage = new Stage();
        stage.Registry.AddCircularSpectrum();
        stage.Registry.AddText();
        stage.Host.Step(2);
        var ring = stage.Registry.AddedSpectrums[0];
        var title = stage.Registry.AddedTexts[0];
        var physics = stage.Host.World.Physics;
        // Starts at the camera and points at a world position, without passing through screen
        // coordinates; the direction is normalised to length one.
        Ray Through(Vector3 world) => new(stage.Camera.Transform.Position, Vector3.Normalize(world - stage.Camera.Transform.Position));

        // The title behind the ring's middle is what a press there finds.
        Assert.True(physics.Raycast(Through(title.Transform.Position), out var middle));
        Assert.Same(title, middle.Collider.SceneObject);
        // Every bar is picked as the ring itself.
        foreach (var bar in ring.GetComponentsInChildren<Renderer>())
        {
            Assert.True(physics.Raycast(Through(bar.Bounds.Center), out var hit));
            Assert.Same(ring, hit.Transform.SceneObject);
        }

        // Straightened into a row, the bars leave the ring's rim; the boxes go with them.
        var barvane = ring.GetComponent<Barvane>()!;
        // The new angle is applied by RebuildSpectrum, and two frames pass before the bars are
        // fetched again, since the list read earlier describes the ring.
        barvane.barCurveAngle = 0;
        barvane.RebuildSpectrum();
        stage.Host.Step(2);
        var bars = ring.GetComponentsInChildren<Renderer>();
        Assert.Equal(barvane.barAmount, bars.Count);
        foreach (var bar in new[] { bars[0], bars[^1] })
        {
            Assert.True(physics.Raycast(Through(bar.Bounds.Center), out var hit));
            Assert.Same(ring, hit.Transform.SceneObject);
        }
        var boxes = new List<BoxCollider>();
        ring.GetComponents(boxes);
        // One enabled box for each bar, leaving out fallback boxes; a box left enabled from the
        // ring's layout would raise the count.
        Assert.Equal(barvane.barAmount, boxes.Count(b => b.Enabled && !b.IsFallback));
    }

    [Fact]
    public void The_empty_middle_of_a_ring_and_the_band_over_idle_bars_pick_the_spectrum()
    {
        using var stage = new Stage();
        stage.Registry.AddCircularSpectrum();
        stage.Registry.AddBarvane();
        stage.Host.Step(2);
        var ring = stage.Registry.AddedSpectrums[0];
        var row = stage.Registry.AddedSpectrums[1];
        // Moves the row down, out of the way of the ray through the ring's middle.
        row.Transform.LocalPosition += new Vector3(0, -120, 0);
        var physics = stage.Host.World.Physics;
        Ray Through(Vector3 world) => new(stage.Camera.Transform.Position, Vector3.Normalize(world - stage.Camera.Transform.Position));

        // No title lies behind the ring here, so the ring itself answers for its empty middle,
        // where in the test above the text won.
        Assert.True(physics.Raycast(Through(ring.Transform.Position), out var middle));
        Assert.Same(ring, middle.Transform.SceneObject);

        // Between two bars of the idle row, where nothing is drawn.
        var bars = row.GetComponentsInChildren<Renderer>();
        var bar = bars[bars.Count / 2].Bounds;
        var next = bars[bars.Count / 2 + 1].Bounds;
        var above = (bar.Center + next.Center) * 0.5f;
        Assert.True(physics.Raycast(Through(above), out var band));
        Assert.Same(row, band.Transform.SceneObject);
        // No single bar's box reaches there: the band over the row does.
        var fitter = row.GetComponent<ColliderFitsSpectrum>()!;
        // Intersect gives null for a miss, so no enabled bar box may return a value for this ray.
        // The hit must then come from the fitter's Area, which the next line checks by identity.
        Assert.DoesNotContain(fitter.Boxes, b => b.Enabled && b.Intersect(Through(above)) is not null);
        Assert.Same(fitter.Area, band.Collider);
    }

    [Fact]
    public void A_spectrums_boxes_are_fitted_only_for_a_ray_and_follow_bars_that_moved()
    {
        using var stage = new Stage();
        stage.Registry.AddBarvane();
        stage.Host.Step(2);
        var spectrum = stage.Registry.AddedSpectrums[0];
        var fitter = spectrum.GetComponent<ColliderFitsSpectrum>()!;
        var physics = stage.Host.World.Physics;
        var bar = spectrum.Transform.GetChild(spectrum.Transform.ChildCount / 2);
        var renderer = bar.SceneObject.GetComponentInChildren<Renderer>()!;
        Ray Through(Vector3 world) => new(stage.Camera.Transform.Position, Vector3.Normalize(world - stage.Camera.Transform.Position));

        // Frames with moving bars and no press fit nothing.
        for (int i = 0; i < 5; i++)
        {
            bar.LocalScale = new Vector3(bar.LocalScale.X, 1 + i, bar.LocalScale.Z);
            stage.Host.Step();
        }
        // Five frames changed the bar's height from 1 to 5, yet no ray was cast, so nothing was
        // fitted.
        Assert.Equal(0, fitter.FitCount);

        // A tall bar is picked near its top; a second ray with nothing moved reuses the boxes.
        bar.LocalScale = new Vector3(bar.LocalScale.X, 30, bar.LocalScale.Z);
        var tall = renderer.Bounds;
        // A tenth of the height below the top: bounds from 0 to 30 would give 27. No frame passes
        // between the scaling and the ray, so the boxes have to be fitted to the bar as it stands
        // at the moment of the ray.
        var nearTop = new Vector3(tall.Center.X, tall.Max.Y - tall.Size.Y * 0.1f, tall.Center.Z);
        Assert.True(physics.Raycast(Through(nearTop), out var hit));
        Assert.Same(spectrum, hit.SceneObject);
        Assert.True(physics.Raycast(Through(nearTop), out _));
        Assert.Equal(1, fitter.FitCount);

        // Once the bar has fallen back, the same press finds nothing there; raised again, it is picked again.
        bar.LocalScale = new Vector3(bar.LocalScale.X, 0.5f, bar.LocalScale.Z);
        // The ray may hit nothing or some other object; only a hit on the spectrum fails. The aim
        // point is still the one computed for the tall bar.
        Assert.False(physics.Raycast(Through(nearTop), out var missed) && missed.SceneObject == spectrum);
        stage.Host.Step();
        bar.LocalScale = new Vector3(bar.LocalScale.X, 30, bar.LocalScale.Z);
        Assert.True(physics.Raycast(Through(nearTop), out hit));
        Assert.Same(spectrum, hit.SceneObject);
        // The first two rays shared one fit, the ray after the fall made the second, and the ray
        // after the bar was raised the third.
        Assert.Equal(3, fitter.FitCount);
    }

    // A spectrum whose bar count leaves it without bars has nothing drawn to press on; a box at its
    // origin keeps it pickable, and its bars take over again once it has some.
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_spectrum_without_bars_is_picked_at_its_origin_until_it_has_bars_again(int barAmount)
    {
        using var stage = new Stage();
        var physics = stage.Host.World.Physics;
        Ray Through(Vector3 world) => new(stage.Camera.Transform.Position, Vector3.Normalize(world - stage.Camera.Transform.Position));
        foreach (var operation in Operations.Take(5))
        {
            typeof(AddObjects).GetMethod(operation)!.Invoke(stage.Registry, null);
            stage.Host.Step();
            var spectrum = stage.Registry.LastAddedObject!;
            var barvane = spectrum.GetComponent<Barvane>()!;
            // Kept so that the same spectrum can be given back its own number of bars after the
            // check without them.
            int bars = barvane.barAmount;
            barvane.barAmount = barAmount;
            barvane.RebuildSpectrum();
            stage.Host.Step(2);
            Assert.Empty(spectrum.GetComponentsInChildren<Renderer>());
            Assert.True(physics.Raycast(Through(spectrum.Transform.Position), out var hit), $"{spectrum.Name} without bars is not picked");
            Assert.Same(spectrum, hit.Transform.SceneObject);

            barvane.barAmount = bars;
            barvane.RebuildSpectrum();
            stage.Host.Step(2);
            Assert.Equal(bars, spectrum.GetComponent<ColliderFitsSpectrum>()!.Boxes.Count(b => b.Enabled));
            spectrum.SetActive(false);
        }

    }
}
