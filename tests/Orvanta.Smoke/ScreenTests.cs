/*
 * Checks the real window by comparing screenshots with what the world says should be there. A test
 * loads a screen, places its objects, steps a few frames so they are laid out and drawn, and then
 * takes a shot. Points and rectangles come from the layout or from the camera's projection, and
 * the pixels found there are compared with known colours or counted as bright. The scene tests
 * start from an emptied editor, so nothing of the demo composition covers their objects.
 */
using System.Numerics;
using Orvanta.Engine;

namespace Orvanta.Smoke;

[Collection("window")]
public sealed class ScreenTests(WindowFixture window)
{

    /// <summary>
    /// Loads a screen and steps three frames, so that its objects exist and have their places
    /// before a test asks for them.
    /// </summary>
    private static void LoadScreen(WindowHost host, string name)
    {
        host.World.Screens.Load(name);
        host.Step(3);
    }

    /// <summary>The editor with its demo composition taken away, so a test's own objects are the only ones.</summary>
    private static void LoadEmptyEditor(WindowHost host)
    {
        LoadScreen(host, AppScreens.Main);
        var registry = host.World.FindObjectOfType<Orvanta.Scene.AddObjects>()!;
        foreach (var obj in registry.AddedSpectrums.Concat(registry.AddedTexts).Concat(registry.AddedImages)) host.World.Destroy(obj);
        host.Step(2);
    }

    /// <summary>
    /// Asks a script player with no lines for the point where it would click the named object, so
    /// these tests and the scripted ones aim at the same spot.
    /// </summary>
    private static Vector2 Centre(World world, string name) => new ScriptPlayer(world, Array.Empty<string>()).ClickPoint(name);

    /// <summary>
    /// Moves, presses and releases with a frame after each. Press and release reported within one
    /// frame might not be seen as two events. The pointer stays on the target afterwards.
    /// </summary>
    private static void Click(WindowHost host, Vector2 at)
    {
        host.World.Input.ReportPointer(at);
        host.Step();
        host.World.Input.ReportButton(PointerButton.Primary, true);
        host.Step();
        host.World.Input.ReportButton(PointerButton.Primary, false);
        host.Step();
    }

    private static bool Near(Color a, Color b, float tolerance = 0.04f) => WindowSteps.Near(a, b, tolerance);


    [Fact]
    public void Home_screen_shows_its_title_and_the_new_project_button_leads_through_loading_to_the_editor()
    {
        window.Run(host =>
        {
            LoadScreen(host, AppScreens.Home);
            var world = host.World;
            var shot = WindowSteps.Shot(host, Path.Combine(window.ShotFolder, "home.png"));
            // The asserts below use layout coordinates directly as pixel positions, which holds
            // while the shot has the window's size of 1280 by 720.
            Assert.Equal((1280, 720), (shot.Width, shot.Height));
            var title = world.Find("AppTitle")!.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(WindowSteps.BrightPixels(shot, title) > 200, "the title is not drawn");
            var button = Centre(world, "NewProjectBtn");
            // Read 100 pixels left of the centre, on the button's background and away from what is
            // drawn in its middle.
            Assert.True(Near(shot.GetPixel((int)button.X - 100, (int)button.Y), Color.FromHex("#F11A4A")));

            Click(host, button);
            Assert.Equal(AppScreens.Loading, world.Screens.ActiveScreenName);
            // Loading may take a varying number of frames, so up to 120 are stepped and the loop
            // stops as soon as the editor is active. The assert after it reports the case where it
            // never came.
            for (int i = 0; i < 120 && world.Screens.ActiveScreenName != AppScreens.Main; i++) host.Step();
            Assert.Equal(AppScreens.Main, world.Screens.ActiveScreenName);
            return 0;
        });
    }

    [Fact]
    public void Editor_lights_the_active_navigation_button_draws_the_viewport_and_the_side_panel_text()
    {
        window.Run(host =>
        {
            LoadScreen(host, AppScreens.Main);
            var world = host.World;
            var shot = WindowSteps.Shot(host, Path.Combine(window.ShotFolder, "main.png"));
            var add = Centre(world, "AddObjectsBtn");
            var edit = Centre(world, "ObjectsSettingsBtn");
            // The sample lies 20 pixels left of and above the centre, on the button's background.
            // #F11A4A marks the active view's button and #1D1A48 an inactive one, and the same two
            // points are read again after the click with the colours exchanged.
            Assert.True(Near(shot.GetPixel((int)add.X - 20, (int)add.Y - 20), Color.FromHex("#F11A4A")), $"{shot.GetPixel((int)add.X - 20, (int)add.Y - 20)}");
            Assert.True(Near(shot.GetPixel((int)edit.X - 20, (int)edit.Y - 20), Color.FromHex("#1D1A48")));

            var camera = Camera.Main(world)!;
            var rect = camera.PixelRect;
            // The rectangle holds its left and top in X and Y and its width and height in Z and W,
            // so this is the middle of the viewport.
            var middle = shot.GetPixel((int)(rect.X + rect.Z / 2), (int)(rect.Y + rect.W / 2));
            Assert.True(middle.R + middle.G + middle.B > 0.2f, $"the composition viewport is blank: {middle}");

            var heading = world.Find("AddObjectsTitle")!.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(WindowSteps.BrightPixels(shot, heading) > 100, "the side panel heading is not drawn");

            // Another view: its button lights and its heading shows.
            Click(host, edit);
            // The click left the pointer on the button. It is moved into the viewport so that the
            // button is read without the pointer over it.
            host.World.Input.ReportPointer(new Vector2(rect.X + 10, rect.Y + 10));
            host.Step();
            shot = WindowSteps.Shot(host, Path.Combine(window.ShotFolder, "settings.png"));
            Assert.True(Near(shot.GetPixel((int)edit.X - 20, (int)edit.Y - 20), Color.FromHex("#F11A4A")));
            Assert.True(Near(shot.GetPixel((int)add.X - 20, (int)add.Y - 20), Color.FromHex("#1D1A48")));
            Assert.NotNull(world.Find("ObjectsSettingsView"));
            Assert.Null(world.Find("AddObjectsView"));
            return 0;
        });
    }

    [Fact]
    public void A_collider_drawn_at_a_pixel_is_hit_by_the_ray_through_that_pixel()
    {
        window.Run(host =>
        {
            LoadEmptyEditor(host);
            var world = host.World;
            var camera = Camera.Main(world)!;
            // An unlit material draws its plain colour, so a pixel can be compared with the hex
            // value whatever the lighting.
            var material = new Material("Unlit/Color") { Color = Color.FromHex("#00FF00") };
            // Right of and above the middle, and nearer than a second box behind it.
            var cube = world.CreateObject("GreenCube");
            cube.Transform.Position = new Vector3(200, 100, 700);
            cube.Transform.LocalScale = new Vector3(60, 60, 60);
            // The cube is turned, so its collider has to follow the rotation as well as the
            // position and scale to match the picture.
            cube.Transform.EulerAngles = new Vector3(20, 30, 0);
            cube.AddComponent<MeshRenderer>().SharedMaterial = material;
            var collider = cube.AddComponent<BoxCollider>();
            var far = world.CreateObject("BlueCube");
            far.Transform.Position = new Vector3(200, 100, 1200);
            // The box spans 600 units around (200, 100), so it fills the view around the small
            // cube. Its front face is at z = 1200 - 300 = 900, behind the whole cube, whose
            // corners lie at most about 52 units from z = 700.
            far.Transform.LocalScale = new Vector3(600, 600, 600);
            far.AddComponent<MeshRenderer>().SharedMaterial = new Material("Unlit/Color") { Color = Color.FromHex("#0000FF") };
            far.AddComponent<BoxCollider>();
            host.Step(2);
            var shot = WindowSteps.Shot(host, Path.Combine(window.ShotFolder, "cube.png"));

            var pixel = camera.WorldToScreenPoint(cube.Transform.Position);
            var rect = camera.PixelRect;
            // Screen Y grows downwards, so a point above the middle has the smaller pixel Y.
            Assert.True(pixel.X > rect.X + rect.Z / 2 && pixel.Y < rect.Y + rect.W / 2, "+X should be right and +Y up");
            Assert.True(Near(shot.GetPixel((int)pixel.X, (int)pixel.Y), Color.FromHex("#00FF00"), 0.1f), $"{shot.GetPixel((int)pixel.X, (int)pixel.Y)}");
            // Takes the projected pixel back through the camera as a ray. Projection, drawing and
            // physics must agree for the green pixel and the hit collider to belong to the same
            // cube.
            Assert.True(world.Physics.Raycast(camera.ScreenPointToRay(new Vector2(pixel.X, pixel.Y)), out var hit));
            Assert.Same(collider, hit.Collider);

            // Just outside the drawn cube the picture shows the far box and the ray hits it.
            var edge = new Vector2(pixel.X + 45, pixel.Y);
            // Checks the same agreement from the other side: 45 pixels to the right the far box
            // shows, and a collider larger than the drawn cube would stop the ray too early.
            var beside = shot.GetPixel((int)edge.X, (int)edge.Y);
            Assert.True(Near(beside, Color.FromHex("#0000FF"), 0.1f), $"{beside}");
            Assert.True(world.Physics.Raycast(camera.ScreenPointToRay(edge), out var farHit));
            Assert.Equal("BlueCube", farHit.Collider.SceneObject.Name);
            return 0;
        });
    }

    [Fact]
    public void Sprites_and_texts_draw_where_their_bounds_say()
    {
        window.Run(host =>
        {
            LoadEmptyEditor(host);
            var world = host.World;
            var camera = Camera.Main(world)!;
            var picture = new Texture2D(200, 100);
            picture.Fill(Color.FromHex("#FF0000"));
            var image = world.CreateObject("RedImage");
            image.Transform.Position = new Vector3(-200, 0, 800);
            image.Transform.LocalScale = new Vector3(50, 50, 1);
            image.AddComponent<SpriteRenderer>().Sprite = Sprite.FromPicture(picture);
            var text = world.CreateObject("Words").AddComponent<TextMesh>();
            text.Text = "HELLO";
            text.Color = Color.White;
            text.Transform.Position = new Vector3(150, -150, 800);
            text.Transform.LocalScale = new Vector3(4, 4, 4);
            host.Step(2);
            var shot = WindowSteps.Shot(host, Path.Combine(window.ShotFolder, "sprite.png"));

            var bounds = image.GetComponent<SpriteRenderer>()!.Bounds;
            // Extents are half sizes, so 0.8 of the X extent from the centre lies inside the right
            // edge and 1.2 lies outside it. The two samples together pin the drawn edge to the
            // bounds within a fifth of the half width.
            var inside = camera.WorldToScreenPoint(bounds.Center + new Vector3(bounds.Extents.X * 0.8f, 0, 0));
            Assert.True(Near(shot.GetPixel((int)inside.X, (int)inside.Y), Color.FromHex("#FF0000"), 0.1f));
            var outside = camera.WorldToScreenPoint(bounds.Center + new Vector3(bounds.Extents.X * 1.2f, 0, 0));
            Assert.False(Near(shot.GetPixel((int)outside.X, (int)outside.Y), Color.FromHex("#FF0000"), 0.2f));

            var tb = text.Bounds;
            // Smallest X with largest Y is the upper left corner on screen, since world Y points
            // up and pixel Y down. The opposite pair is the lower right, which gives the rectangle
            // below a positive width and height.
            var a = camera.WorldToScreenPoint(new Vector3(tb.Min.X, tb.Max.Y, tb.Center.Z));
            var b = camera.WorldToScreenPoint(new Vector3(tb.Max.X, tb.Min.Y, tb.Center.Z));
            Assert.True(WindowSteps.BrightPixels(shot, new RectF(a.X, a.Y, b.X - a.X, b.Y - a.Y)) > 50, "the text is not drawn inside its bounds");
            return 0;
        });
    }

    [Fact]
    public void Overlay_shapes_draw_over_the_scene_and_a_highlighted_cube_gets_an_outline()
    {
        window.Run(host =>
        {
            LoadEmptyEditor(host);
            var world = host.World;
            var camera = Camera.Main(world)!;
            var cube = world.CreateObject("OutlinedCube");
            cube.Transform.Position = new Vector3(0, 0, 700);
            // A side of 100 puts the right face at x = 50 and the near face at z = 700 - 50 = 650,
            // which the sample points below are built on.
            cube.Transform.LocalScale = new Vector3(100, 100, 100);
            var renderer = cube.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = new Material("Unlit/Color") { Color = Color.FromHex("#00FF00") };
            var highlighter = world.Services.Get<IHighlighter>();
            highlighter.OutlineMaterial.SetColor("_OutlineColor", Color.FromHex("#FF8000"));
            highlighter.OutlineMaterial.SetFloat("_Outline", 0.1f);
            highlighter.Highlight(renderer);
            // Added before the frames are stepped, so its overlay is drawn in the frame that the
            // shot shows.
            var drawer = world.CreateObject("Drawer").AddComponent<LineDrawer>();
            host.Step(2);
            var shot = WindowSteps.Shot(host, Path.Combine(window.ShotFolder, "overlay.png"));

            // The line lies in front of nothing at y = 150 and over the cube's face at x = 0.
            var onLine = camera.WorldToScreenPoint(new Vector3(-150, 150, 700));
            Assert.True(Near(shot.GetPixel((int)onLine.X, (int)onLine.Y), Color.FromHex("#FF00FF"), 0.1f), $"{shot.GetPixel((int)onLine.X, (int)onLine.Y)}");
            var quad = camera.WorldToScreenPoint(new Vector3(0, 0, 600));
            Assert.True(Near(shot.GetPixel((int)quad.X, (int)quad.Y), Color.FromHex("#FFFF00"), 0.1f), "the quad is drawn over the cube even though it lies behind it");
            // Just beyond the cube's right face, inside the grown hull: the outline colour.
            var rim = camera.WorldToScreenPoint(new Vector3(54, -30, 650));
            // x = 54 is 4 units beyond the cube's right face, and y = -30 keeps the sample well
            // below the quad, which reaches from -10 to 10.
            Assert.True(Near(shot.GetPixel((int)rim.X, (int)rim.Y), Color.FromHex("#FF8000"), 0.15f), $"{shot.GetPixel((int)rim.X, (int)rim.Y)}");
            return 0;
        });
    }

    /// <summary>
    /// Draws the overlay test's line and quad from the after-render callback, through the overlay
    /// service of its own world. The positions and colours are fixed and must match the points the
    /// test samples.
    /// </summary>
    public sealed class LineDrawer : Behaviour
    {
        protected override void OnAfterRender()
        {
            var overlay = World.Services.Get<IOverlayDrawing>();
            // Five lines half a unit apart, from y = 149 to 151, make a band thick enough that the
            // pixel sampled at y = 150 does not depend on how one thin line is rounded.
            for (int i = -2; i <= 2; i++)
                overlay.DrawLine(new Vector3(-300, 150 + i * 0.5f, 700), new Vector3(300, 150 + i * 0.5f, 700), Color.FromHex("#FF00FF"));
            overlay.DrawQuad(new Vector3(-10, -10, 600), new Vector3(-10, 10, 600), new Vector3(10, 10, 600), new Vector3(10, -10, 600), Color.FromHex("#FFFF00"));
        }
    }
}
