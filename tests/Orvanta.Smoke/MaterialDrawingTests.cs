/*
 * Draws cubes and sprites in the real window and reads pixels back from screenshots to check how
 * materials are drawn. The first test renders one scene twice, first with shaders that have
 * instanced programs and then with the same materials switched to copies without them, and
 * compares the two pictures pixel by pixel. The second checks the tint of a picture bar sprite
 * against colours worked out beforehand. Both start from an editor emptied of its demo objects,
 * and both step the host after changing the scene, before the screenshot is taken.
 */
using System.Numerics;
using Orvanta.Engine;
using Orvanta.Visualizer;

namespace Orvanta.Smoke;

[Collection("window")]
public sealed class MaterialDrawingTests(WindowFixture window)
{

    /// <summary>
    /// The screen is stepped before the registry is looked up, so its objects have had frames to
    /// appear, and again after the destruction, so the demo objects are gone before a test adds its
    /// own. Must run inside window.Run, which supplies the host.
    /// </summary>
    private static void LoadEmptyEditor(WindowHost host)
    {
        host.World.Screens.Load(AppScreens.Main);
        host.Step(3);
        var registry = host.World.FindObjectOfType<Orvanta.Scene.AddObjects>()!;
        foreach (var obj in registry.AddedSpectrums.Concat(registry.AddedTexts).Concat(registry.AddedImages)) host.World.Destroy(obj);
        host.Step(2);
    }

    /// <summary>A copy of the shader without its instanced program, so its renderers are drawn one by one.</summary>
    private static Shader OneByOne(Shader shader) => Shader.Find("Test/OneByOne/" + shader.Name)
        ?? Shader.Register("Test/OneByOne/" + shader.Name, shader.VertexSource, shader.FragmentSource);

    /// <summary>The standard shader with its instanced program written so it cannot be turned into the copies form
    /// ("main(void)"), so its renderers are drawn as instances reading per-instance attributes.</summary>
    private static Shader ByInstanceAttributes()
    {
        // Find comes before Register, so repeated calls share one registered shader. Only the
        // spelling of main changes; the fragment source and the colour and float property lists
        // are passed on as they are, so the result should look the same as the standard shader.
        var standard = Shader.Get("Standard");
        var instancing = standard.Instancing!;
        return Shader.Find("Test/ByInstanceAttributes") ?? Shader.Register("Test/ByInstanceAttributes", standard.VertexSource, standard.FragmentSource,
            new ShaderInstancing(instancing.VertexSource.Replace("void main()", "void main(void)"), instancing.FragmentSource, instancing.ColorProperties, instancing.FloatProperties));
    }

    /// <summary>A picture with a colour ramp across and a transparent left quarter (which the picture bar discards).</summary>
    private static Texture2D Picture()
    {
        // Red rises from 0 at x = 0 to 1 at x = 15 and green falls from 1 to 0 down the rows, so a
        // shifted or flipped picture changes pixels. Columns 0 to 3 of 16 have alpha 0.
        var picture = new Texture2D(16, 16);
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                picture.SetPixel(x, y, new Color(x / 15f, 1 - y / 15f, 0.5f, x < 4 ? 0 : 1));
        return picture;
    }

    /// <summary>
    /// The one-by-one picture serves as the reference, so no expected image has to be stored. Three
    /// further checks guard the comparison: enough pixels are drawn, the bars differ in colour, and
    /// the edge cube is visible.
    /// </summary>
    [Fact]
    public void Bars_and_outlines_drawn_together_look_as_when_each_is_drawn_alone_and_a_cube_half_out_of_view_still_shows()
    {
        window.Run(host =>
        {
            LoadEmptyEditor(host);
            var world = host.World;
            var camera = Camera.Main(world)!;
            var view = camera.PixelRect;

            // Four rows, one per shader, of cubes turned and stretched differently, each with its own colours.
            var picture = Picture();
            // Every other cube is outlined, as the bars of a selected spectrum are.
            var outline = new Material(world.Services.Get<IHighlighter>().OutlineMaterial);
            // The row number picks the shader, so the rows stay apart on screen and a mismatch can
            // be traced to one shader in the saved screenshots.
            var shaders = new[] { BarShaders.Plain, BarShaders.Shaded, BarShaders.Picture, "Standard" };
            var materials = new List<Material>();
            var centres = new List<Vector3>();
            for (int row = 0; row < shaders.Length; row++)
                for (int i = 0; i < 6; i++)
                {
                    var cube = world.CreateObject($"Bar{row}.{i}");
                    // The columns run from x = -225 to 225 and the rows from y = 135 down to -135,
                    // 90 units apart.
                    cube.Transform.Position = new Vector3((i - 2.5f) * 90, (1.5f - row) * 90, 700);
                    cube.Transform.LocalScale = new Vector3(40, 60 + 10 * i, 30);
                    // Varying height and rotation give every cube its own transform, so instances
                    // that shared or swapped one would show up in the comparison.
                    cube.Transform.EulerAngles = new Vector3(15 * i, 20 * i - 50, 5 * row);
                    // Half the standard row is drawn from per-instance attributes, the rest from copies of the mesh.
                    var material = shaders[row] != "Standard" ? BarShaders.NewMaterial(shaders[row])
                        : i % 2 == 0 ? new Material("Standard") : new Material(ByInstanceAttributes());
                    // The colours and the value depend on i, so cubes within a row differ. All the
                    // properties are set whichever shader the row uses.
                    material.SetColor(Barvane.Color1Property, new Color(0.1f * i, 0.9f, 0.3f, 1));
                    material.SetColor(Barvane.Color2Property, new Color(1, 0.2f, 0.15f * i, 1));
                    material.SetFloat(Barvane.ValueProperty, i / 5f);
                    material.Color = new Color(0.2f + 0.15f * i, 0.8f - 0.1f * i, 0.5f, 1);
                    if (shaders[row] == BarShaders.Picture) material.MainTexture = picture;
                    var renderer = cube.AddComponent<MeshRenderer>();
                    renderer.SharedMaterial = material;
                    // Cubes 1, 3 and 5 of a row get the outline, all through one shared material,
                    // so the outlines can be drawn together as well.
                    if (i % 2 == 1) renderer.AddExtraPass(outline);
                    materials.Add(material);
                    centres.Add(cube.Transform.Position);
                }
            // Centred beyond the right edge of the view; only its left part is seen.
            var edgeCube = world.CreateObject("EdgeCube");
            float rightEdge = view.X + view.Z;
            var edgeScreen = new Vector2(rightEdge, view.Y + view.W / 2);
            var edgeRay = camera.ScreenPointToRay(edgeScreen);
            // The centre lies 80 units to the right of the ray through the view's edge while the
            // cube is 220 wide, so 110 - 80 = 30 units reach back into view. A cube dropped
            // because its centre is outside would fail the last check.
            edgeCube.Transform.Position = edgeRay.GetPoint(900) + camera.Transform.Right * 80;
            edgeCube.Transform.LocalScale = new Vector3(220, 120, 40);
            var edgeMaterial = BarShaders.NewMaterial(BarShaders.Plain);
            edgeMaterial.SetColor(Barvane.Color1Property, Color.FromHex("#FFE000"));
            edgeCube.AddComponent<MeshRenderer>().SharedMaterial = edgeMaterial;
            materials.Add(edgeMaterial);
            // The outline goes into the list too; otherwise the second picture would still draw
            // the outlines with the instanced program.
            materials.Add(outline);
            host.Step(2);
            var together = WindowSteps.Shot(host, Path.Combine(window.ShotFolder, "instanced-together.png"));

            // Only the shader is replaced. Colours, values and pictures stay on the same material
            // objects, so a difference between the shots comes from the way of drawing.
            foreach (var material in materials) material.Shader = OneByOne(material.Shader);
            host.Step(2);
            var alone = WindowSteps.Shot(host, Path.Combine(window.ShotFolder, "instanced-alone.png"));

            int differing = 0, drawn = 0;
            // Two pixels inside the view's corner, clear of the cubes, so it gives the plain
            // background.
            var background = alone.GetPixel((int)view.X + 2, (int)view.Y + 2);
            for (int y = (int)view.Y; y < (int)(view.Y + view.W); y++)
                for (int x = (int)view.X; x < (int)(view.X + view.Z); x++)
                {
                    var a = together.GetPixel(x, y);
                    var b = alone.GetPixel(x, y);
                    // The largest channel difference counts: 2 steps of 255 still pass, 3 do not.
                    if (MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B))) > 2.5f / 255) differing++;
                    if (MathF.Abs(b.R - background.R) + MathF.Abs(b.G - background.G) + MathF.Abs(b.B - background.B) > 0.1f) drawn++;
                }
            // Without this, two empty pictures would match and the test would pass.
            Assert.True(drawn > 20000, $"only {drawn} pixels of bars are drawn");
            // Edges may round to a neighbouring pixel; the faces themselves must match.
            Assert.True(differing < drawn / 200, $"{differing} of {drawn} drawn pixels differ between instanced and one-by-one drawing");

            // Each bar shows its own colours, not its neighbour's.
            var seen = new HashSet<(int, int, int)>();
            foreach (var centre in centres)
            {
                var p = camera.WorldToScreenPoint(centre);
                var c = together.GetPixel((int)p.X, (int)p.Y);
                // Colours are put in steps of 0.05, so 0.52 becomes 10, and tiny shading
                // differences do not count as new colours. The edge cube is not among the 24
                // centres, so at least 19 distinct colours are needed.
                seen.Add(((int)(c.R * 20), (int)(c.G * 20), (int)(c.B * 20)));
            }
            Assert.True(seen.Count > centres.Count * 3 / 4, $"only {seen.Count} distinct bar colours among {centres.Count}");

            // Three pixels inside the edge falls on the visible strip. The cube's yellow has full
            // red, green near 0.88 and no blue, which the limits tell from the background.
            var inside = together.GetPixel((int)rightEdge - 3, (int)edgeScreen.Y);
            Assert.True(inside.R > 0.6f && inside.G > 0.6f && inside.B < 0.3f, $"the cube across the view's edge is not drawn: {inside}");
            return 0;
        });
    }

    /// <summary>
    /// Value 0 gives the first colour and 1 the second. At 0.5 each channel is the mean: red (32 +
    /// 240) / 2 = 136, green (224 + 48) / 2 = 136, blue (96 + 32) / 2 = 64, which is #888840.
    /// </summary>
    [Theory]
    [InlineData(0f, "#20E060")]
    [InlineData(1f, "#F03020")]
    [InlineData(0.5f, "#888840")]
    public void A_picture_bar_sprite_is_tinted_by_its_colour_blend(float value, string expected)
    {
        window.Run(host =>
        {
            LoadEmptyEditor(host);
            var world = host.World;
            var camera = Camera.Main(world)!;
            var picture = new Texture2D(100, 100);
            // White leaves the tint unchanged when multiplied, so the pixel read back is the
            // blended colour itself.
            picture.Fill(Color.White);
            var bar = world.CreateObject("PictureBar");
            bar.Transform.Position = new Vector3(0, 0, 800);
            bar.Transform.LocalScale = new Vector3(120, 120, 1);
            var renderer = bar.AddComponent<SpriteRenderer>();
            renderer.Sprite = Sprite.FromPicture(picture);
            var material = BarShaders.NewMaterial(BarShaders.Picture);
            material.MainTexture = picture;
            material.SetColor(Barvane.Color1Property, Color.FromHex("#20E060"));
            material.SetColor(Barvane.Color2Property, Color.FromHex("#F03020"));
            material.SetFloat(Barvane.ValueProperty, value);
            renderer.SharedMaterial = material;
            host.Step(2);
            var shot = WindowSteps.Shot(host, Path.Combine(window.ShotFolder, $"picture-bar-{value}.png"));
            var centre = camera.WorldToScreenPoint(bar.Transform.Position);
            var c = shot.GetPixel((int)centre.X, (int)centre.Y);
            var e = Color.FromHex(expected);
            // 0.03 allows about 7 steps of 255 per channel for rounding.
            Assert.True(MathF.Abs(c.R - e.R) < 0.03f && MathF.Abs(c.G - e.G) < 0.03f && MathF.Abs(c.B - e.B) < 0.03f, $"{c} is not {expected}");
            world.Destroy(bar);
            return 0;
        });
    }
}
