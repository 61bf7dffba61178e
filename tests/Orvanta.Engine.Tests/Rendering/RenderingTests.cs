/*
 * Exercises the engine's drawing data without a screen: fonts and text measuring, sprites, picture
 * encoding, materials, shaders, overlay shapes, highlights and meshes. Tests that need scene
 * objects create them in the world of a HeadlessHost, and the overlay test also steps that host so
 * its frame hooks run. The rest call Font, Shader, Mesh and the codecs directly. The font tests
 * need the DejaVu families installed on the machine.
 */
using System.Numerics;
using Orvanta.Engine;

namespace Orvanta.Engine.Tests.Rendering;

public sealed class RenderingTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so each one gets a fresh world and objects
    /// from one test cannot reach another. Dispose ends the host after the test.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Font_is_found_by_an_installed_family_name_and_a_missing_name_fails_clearly()
    {
        // The lower-case request must match regardless of case, and Family then reports the
        // installed spelling.
        var font = Font.CreateDynamicFontFromOSFont("dejavu sans", 32);
        Assert.Equal("DejaVu Sans", font.Family);
        Assert.True(File.Exists(font.FilePath));
        Assert.Contains("DejaVu Sans", Font.GetOSInstalledFontNames());

        // A missing family must throw rather than quietly give another font, and the message
        // quotes the requested name.
        var e = Assert.Throws<FontNotFoundException>(() => Font.CreateDynamicFontFromOSFont("No Such Font Family 123", 32));
        Assert.Contains("\"No Such Font Family 123\"", e.Message);
    }

    [Fact]
    public void Font_metrics_measure_wider_letters_wider_and_scale_with_size()
    {
        var metrics = Font.Default(32).Metrics;
        Assert.True(metrics.HasCharacter('A'));
        Assert.True(metrics.Advance('W', 32) > metrics.Advance('i', 32));
        // Widths must grow linearly with size: the width at 40 is twice the width at 20, to three
        // decimals.
        Assert.Equal(2 * metrics.MeasureLine("Hello", 20), metrics.MeasureLine("Hello", 40), 3);
    }

    // A face without the check mark (DejaVu Serif here) draws and measures it from a fallback face that
    // has it, the one the controls use; a character no face has stays with the font itself.
    [Fact]
    public void A_character_the_font_lacks_comes_from_the_fallback_face_the_controls_use()
    {
        var serif = Font.CreateDynamicFontFromOSFont("DejaVu Serif", 64);
        Assert.False(serif.Metrics.HasCharacter('✓'));

        var (file, metrics) = serif.FaceFor('✓');
        Assert.NotEqual(serif.FilePath, file);
        Assert.True(metrics.HasCharacter('✓'));
        Assert.Contains(file, Font.FallbacksFor(serif.FilePath));
        Assert.Equal(metrics.Advance('✓', 64), serif.Advance('✓', 64));
        // A mixed line adds up the advance of each character from its own face: the A from the
        // serif, the check mark from the fallback.
        Assert.Equal(serif.Metrics.Advance('A', 64) + metrics.Advance('✓', 64), serif.MeasureLine("A✓", 64), 3);

        Assert.Equal(serif.FilePath, serif.FaceFor('A').FilePath);
        // U+E000 is the first private-use code point, to which Unicode assigns no character.
        Assert.Equal(serif.FilePath, serif.FaceFor(0xE000).FilePath);
    }

    [Fact]
    public void Text_mesh_bounds_grow_with_its_text_and_its_lines()
    {
        var text = _host.World.CreateObject("Text").AddComponent<TextMesh>();
        // No frame is stepped between the changes, so Bounds must be up to date as soon as it is
        // read.
        text.Text = "Hi";
        var small = text.Bounds.Size;
        text.Text = "Hi there, world";
        var wide = text.Bounds.Size;
        text.Text = "Hi there, world\nsecond";
        var tall = text.Bounds.Size;
        Assert.True(wide.X > small.X * 3);
        Assert.Equal(small.Y, wide.Y, 3);
        Assert.True(tall.Y > wide.Y * 1.8f);
        // The block is as wide as its longest line, so the shorter second line adds height and no
        // width.
        Assert.Equal(wide.X, tall.X, 3);

        text.Transform.LocalScale = new Vector3(2, 2, 2);
        Assert.Equal(tall.X * 2, text.Bounds.Size.X, 3);
        // Anchored at its middle, the block is centred on the object.
        Assert.True(text.Bounds.Center.Length() < 1e-3f);
    }

    [Fact]
    public void Text_mesh_block_size_is_measured_again_when_what_sizes_it_changes()
    {
        var text = _host.World.CreateObject("Text").AddComponent<TextMesh>();
        text.Text = "Hello";
        // Measures once before any change, so that a size kept from an earlier measurement would
        // be caught by the steps below.
        var size = text.BlockSize;
        Assert.Equal(size, text.BlockSize);
        // The steps run in order on the same text, and each builds on the state the last one left.
        // "Hello there" and the row of Ws both have 11 characters, so a check on the length alone
        // would miss that change. The last step asks only for a different size, since another font
        // may be wider or narrower.
        var steps = new (string Change, Action Apply, Func<Vector2, Vector2, bool> Grew)[]
        {
            ("a longer text", () => text.Text = "Hello there", (a, b) => b.X > a.X),
            ("a text of the same length", () => text.Text = "WWWWWWWWWWW", (a, b) => b.X > a.X),
            ("a larger font size", () => text.FontSize = 2 * (int)text.PixelSize, (a, b) => b.X > a.X && b.Y > a.Y),
            ("a larger character size", () => text.CharacterSize = 2, (a, b) => b.X > a.X && b.Y > a.Y),
            ("a second line with more spacing", () => { text.Text += "\nW"; text.LineSpacing = 3; }, (a, b) => b.Y > a.Y),
            ("another font", () => text.Font = Font.CreateDynamicFontFromOSFont("dejavu sans mono", 64), (a, b) => a != b),
        };
        foreach (var (change, apply, grew) in steps)
        {
            // Reading the size just before the change makes sure the old state has been measured.
            var before = text.BlockSize;
            apply();
            Assert.True(grew(before, text.BlockSize), $"The block size did not follow {change}: {before} then {text.BlockSize}.");
        }
    }

    [Fact]
    public void Sprite_from_a_200_by_100_picture_is_2_by_1_units_centred()
    {
        var picture = new Texture2D(200, 100);
        var sprite = Sprite.FromPicture(picture);
        // 200×100 pixels become 2×1 units, which is 100 pixels to a unit.
        Assert.Equal(new Vector2(2, 1), sprite.Size);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal(new RectF(0, 0, 200, 100), sprite.Rect);

        var renderer = _host.World.CreateObject("Image").AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Transform.Position = new Vector3(1, 2, 3);
        renderer.Transform.LocalScale = new Vector3(50, 50, 1);
        var bounds = renderer.Bounds;
        Assert.Equal(new Vector3(1, 2, 3), bounds.Center);
        // The 2×1 sprite scaled by 50 measures 100×50, with no depth. Its pivot is the middle, so
        // the centre of the bounds is the object's position.
        Assert.Equal(new Vector3(100, 50, 0), bounds.Size);
    }

    [Fact]
    public void Pictures_decode_and_encode_through_png_and_jpeg_with_a_largest_side_limit()
    {
        var picture = new Texture2D(64, 32);
        // The left half is red and the right half blue, which shows up swapped channels as well as
        // a mirrored picture.
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 64; x++) picture.SetPixel(x, y, x < 32 ? Color.FromHex("#FF0000") : Color.FromHex("#0000FF"));
        var png = picture.EncodeToPNG();
        var back = ImageCodec.Decode(png);
        Assert.Equal((64, 32), (back.Width, back.Height));
        Assert.Equal("#FF0000", back.GetPixel(3, 3).ToHex());
        Assert.Equal("#0000FF", back.GetPixel(60, 30).ToHex());

        // The longer side goes from 64 to 16, a factor of 4, so the height goes from 32 to 8.
        var jpg = ImageCodec.Decode(picture.EncodeToJPG(90), maxSide: 16);
        Assert.Equal((16, 8), (jpg.Width, jpg.Height));
        // Column 2 lies well inside the red half, columns 0 to 7, and the loose bounds allow for
        // JPEG loss.
        var left = jpg.GetPixel(2, 4);
        Assert.True(left.R > 0.8f && left.B < 0.2f);

        var target = new Texture2D(1, 1);
        // Bytes that are no picture give false instead of an exception, and the texture keeps its
        // old width.
        Assert.False(target.LoadImage(new byte[] { 1, 2, 3, 4 }));
        Assert.Equal(1, target.Width);
    }

    [Fact]
    public void Reading_a_renderers_material_gives_it_a_copy_and_shared_material_stays_shared()
    {
        var shared = new Material("Standard");
        var a = _host.World.CreateObject("A").AddComponent<MeshRenderer>();
        var b = _host.World.CreateObject("B").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        // Reading Material swaps the renderer's shared material for a copy of its own, so this
        // write reaches neither the shared object nor b. From then on SharedMaterial of a returns
        // the copy, which is why it reads 0.7 below.
        a.Material!.SetFloat("_Val", 0.7f);
        Assert.Equal(0f, shared.GetFloat("_Val"));
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(0.7f, a.SharedMaterial!.GetFloat("_Val"));
        // A second read must return the same copy, or values set through the property would be
        // lost.
        Assert.Same(a.Material, a.Material);

        // Instantiating the object must not tie the two renderers together: the clone is set to
        // 0.2 and a keeps 0.7.
        var copy = _host.World.Instantiate(a.SceneObject).GetComponent<MeshRenderer>()!;
        copy.Material!.SetFloat("_Val", 0.2f);
        Assert.Equal(0.7f, a.Material!.GetFloat("_Val"));
    }

    [Fact]
    public void Shaders_are_found_by_name_and_an_unknown_name_fails()
    {
        Assert.NotNull(Shader.Find("Custom/Lines"));
        Assert.NotNull(Shader.Find("Custom/Outline"));
        var mine = Shader.Register("Test/Mine", null, "void main(){}");
        Assert.Equal("Test/Mine", new Material("Test/Mine").Shader.Name);
        // A known name keeps its program: the same sources give the same shader, other sources are refused.
        Assert.Same(mine, Shader.Register("Test/Mine", null, "void main(){}"));
        // One extra space in the body is enough to count as other sources. Built-in names such as
        // Custom/Lines are protected in the same way.
        Assert.Throws<InvalidOperationException>(() => Shader.Register("Test/Mine", null, "void main(){ }"));
        Assert.Throws<InvalidOperationException>(() => Shader.Register("Custom/Lines", null, "void main(){}"));
        Assert.Same(mine, Shader.Get("Test/Mine"));
        Assert.Throws<ArgumentException>(() => new Material("No/Such"));
    }

    [Fact]
    public void Overlay_shapes_drawn_after_render_are_kept_for_one_frame_and_highlights_add_the_outline_pass()
    {
        var drawer = _host.World.CreateObject("Drawer").AddComponent<OverlayProbe>();
        // The probe draws its three shapes after each render. Two steps must leave three shapes
        // and not six, so the first frame's are dropped.
        _host.Step(2);
        var overlay = _host.World.Services.Get<IOverlayDrawing>();
        Assert.Equal("Custom/Lines", overlay.LineMaterial.Shader.Name);
        Assert.Equal(new[] { OverlayPrimitiveKind.Line, OverlayPrimitiveKind.Triangle, OverlayPrimitiveKind.Quad }, overlay.Primitives.Select(p => p.Kind));
        // A disabled probe draws nothing, so the next frame leaves the list empty.
        drawer.Enabled = false;
        _host.Step();
        Assert.Empty(overlay.Primitives);

        var highlighter = _host.World.Services.Get<IHighlighter>();
        var renderer = _host.World.CreateObject("Cube").AddComponent<MeshRenderer>();
        highlighter.Highlight(renderer);
        // Highlighting twice must add the outline pass once, and a single Unhighlight must end it,
        // so calls are not counted.
        highlighter.Highlight(renderer);
        Assert.Equal(new[] { highlighter.OutlineMaterial }, renderer.ExtraPasses);
        Assert.Equal("Custom/Outline", highlighter.OutlineMaterial.Shader.Name);
        highlighter.Unhighlight(renderer);
        Assert.False(highlighter.IsHighlighted(renderer));
    }

    /// <summary>
    /// Draws one shape of each kind from the OnAfterRender hook. The order of the calls matters,
    /// because the test compares the kinds in sequence.
    /// </summary>
    public sealed class OverlayProbe : Behaviour
    {
        protected override void OnAfterRender()
        {
            var overlay = World.Services.Get<IOverlayDrawing>();
            overlay.DrawLine(Vector3.Zero, Vector3.UnitX, Color.White);
            overlay.DrawTriangle(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Color.White);
            overlay.DrawQuad(Vector3.Zero, Vector3.UnitX, Vector3.One, Vector3.UnitY, Color.White);
        }
    }

    [Fact]
    public void Cube_mesh_faces_wind_clockwise_seen_from_outside()
    {
        var cube = Mesh.Cube;
        // Six faces of two triangles with three indices each make 36.
        Assert.Equal(36, cube.Triangles.Length);
        for (int t = 0; t < cube.Triangles.Length; t += 3)
        {
            var a = cube.Vertices[cube.Triangles[t]];
            var b = cube.Vertices[cube.Triangles[t + 1]];
            var c = cube.Vertices[cube.Triangles[t + 2]];
            // The cube is centred on the origin, so the vector to a triangle's centre points
            // outwards and can serve as the reference direction.
            var centre = (a + b + c) / 3;
            // In left-handed coordinates, clockwise seen from outside makes (b − a) × (c − a) point outwards.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), centre) > 0);
        }
        Assert.Equal(new Bounds(Vector3.Zero, Vector3.One), cube.Bounds);
    }

    [Fact]
    public void The_corner_cube_covers_the_cube_faces_with_8_vertices_and_each_triangle_carries_its_face_normal()
    {
        // Eight corners are shared by six faces, so a vertex cannot hold a normal for every face
        // it touches. Each triangle therefore takes its normal from one chosen corner, and the
        // loop checks that choice.
        var corners = Mesh.CubeCorners;
        Assert.Equal(8, corners.Vertices.Length);
        Assert.Equal(8, corners.Vertices.ToArray().Distinct().Count());
        Assert.Equal(Mesh.Cube.Bounds, corners.Bounds);
        var areaByNormal = new Dictionary<Vector3, float>();
        var provokers = new Dictionary<Vector3, int>();
        for (int t = 0; t < corners.Triangles.Length; t += 3)
        {
            var a = corners.Vertices[corners.Triangles[t]];
            var b = corners.Vertices[corners.Triangles[t + 1]];
            var c = corners.Vertices[corners.Triangles[t + 2]];
            var cross = Vector3.Cross(b - a, c - a);
            // Same winding as the cube (clockwise from outside), and the flat normal, read from the second vertex
            // (the last on the GPU once the winding is turned for the mirrored Z), is the triangle's own face.
            var normal = corners.Normals[corners.Triangles[t + 1]];
            Assert.Equal(Vector3.Normalize(cross), normal);
            // Half the cross product's length is the triangle's area, so the two halves of a face
            // add up to 0.5 + 0.5 = 1. A missing or doubled triangle would change the sum.
            areaByNormal[normal] = areaByNormal.GetValueOrDefault(normal) + cross.Length() / 2;
            // Both triangles of a face must have the same second vertex. The first one passes by
            // comparing with itself and is then recorded.
            Assert.Equal(provokers.GetValueOrDefault(normal, corners.Triangles[t + 1]), corners.Triangles[t + 1]);
            provokers[normal] = corners.Triangles[t + 1];
        }
        // Six whole unit faces, each with a corner of its own.
        Assert.Equal(6, areaByNormal.Count);
        Assert.All(areaByNormal.Values, area => Assert.Equal(1f, area, 5));
        // A vertex stores a single normal, so two faces with different normals cannot share the
        // vertex they read it from.
        Assert.Equal(6, provokers.Values.Distinct().Count());
        Assert.True(corners.IsShared);
    }

    [Theory]
    [InlineData("in mat4 instanceTransform; in vec4 instance_B; in float instance_G;\nvoid main() { gl_Position = instanceTransform * instance_B * instance_G; }", true)]
    [InlineData("uniform mat4 matModel; in vec4 instance_B;\nvoid main() { gl_Position = matModel * instance_B; }", false)]
    [InlineData("in mat4 instanceTransform;\nvoid start() { gl_Position = instanceTransform[0]; }", false)]
    public void An_instanced_program_is_rewritten_to_read_each_copy_from_the_array_only_when_it_declares_its_inputs(string vertex, bool rewritten)
    {
        // Colours _A, _B, _C and floats _F, _G: _B's block starts at float 20 (vec4 5), _G sits at float 29 (vec4 7, y).
        var layout = new InstanceLayout(new ShaderInstancing(vertex, "", ["_A", "_B", "_C"], ["_F", "_G"]));
        // The matrix takes 16 floats, three colours 12 and two single floats 2, which makes 30,
        // rounded up to whole vec4s as 32. That is 8 vec4s for each copy, so 10 copies need the
        // array of 80 checked below.
        Assert.Equal(32, layout.Stride);
        var source = layout.CopiesVertexSource(10);
        // The second program takes its matrix from a uniform and declares no instanceTransform
        // input, and the third has no main function. Both must give null rather than a
        // half-rewritten source.
        Assert.Equal(rewritten, source is not null);
        if (source is null) return;
        Assert.DoesNotContain("in vec4 instance_B", source);
        Assert.Contains("uniform vec4 instanceData[80];", source);
        Assert.Contains("instance_B = instanceData[block + 5];", source);
        Assert.Contains("instance_G = instanceData[block + 7].y;", source);
        // Inputs the program does not declare are not written; its own main runs after the values are in place.
        Assert.DoesNotContain("instance_C =", source);
        Assert.Contains("void instancedMain()", source);
        // The program's own main has been renamed, so the added one must be the only main left.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(source, @"void main\(\)"));
    }

    [Fact]
    public void The_shared_meshes_refuse_changes_and_made_meshes_take_them()
    {
        foreach (var shared in new[] { Mesh.Cube, Mesh.Quad })
        {
            // The version must be the same after the refusals, which shows that a rejected change
            // was stopped before it touched the mesh.
            var version = shared.Version;
            Assert.Throws<InvalidOperationException>(() => shared.Set([Vector3.Zero], [Vector3.UnitZ], [Vector2.Zero], []));
            Assert.Throws<InvalidOperationException>(() => shared.Name = "Mine");
            Assert.Equal(version, shared.Version);
        }
        Assert.Equal(36, Mesh.Cube.Triangles.Length);
        var own = Mesh.CreateCube();
        // Replaces the made cube with one vertex and no triangles. The shared cube still has 36
        // indices afterwards, so CreateCube must hand out a mesh that is separate from it.
        own.Set([Vector3.Zero], [Vector3.UnitZ], [Vector2.Zero], []);
        Assert.Equal(1, own.Vertices.Length);
        Assert.Equal(36, Mesh.Cube.Triangles.Length);
    }
}
