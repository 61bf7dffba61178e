using System.Numerics;
using Raylib_cs;
using static Orvanta.Engine.RlDrawing;

namespace Orvanta.Engine;

/// <summary>
/// Draws what a camera sees with raylib: its background colour, its background canvas, then the
/// renderers (opaque first, then sprites and texts far to near), and the overlay shapes. The camera's
/// matrices come from <see cref="CameraMatrices"/>, so the picture is where the engine's camera maths puts it.
/// </summary>
internal sealed class SceneDrawer : IDisposable
{
    private readonly List<Renderer> _opaque = new(1024);
    private readonly List<Renderer> _transparent = new(256);
    private readonly List<Renderer> _glowing = new(256);
    private readonly GlowPass _glow = new();
    private readonly Comparison<Renderer> _farToNear;
    private readonly GpuMaterials _materials;
    private readonly MeshDrawer _meshes;
    private readonly TextDrawer _texts;
    private readonly BackgroundCanvasDrawer _background;
    private ViewVolume _view;
    private Matrix4x4 _viewProjection;
    private Vector3 _cameraPosition;

    public SceneDrawer(GpuCache gpu)
    {
        _materials = new GpuMaterials(gpu);
        _meshes = new MeshDrawer(gpu, _materials);
        _texts = new TextDrawer(gpu);
        _background = new BackgroundCanvasDrawer(gpu, _materials);
        // Reads the camera position field when the sort runs, so one delegate serves every camera.
        // Squared distances order the same as true ones. At equal distance the lower SortingOrder
        // comes first, which leaves the higher one painted on top.
        _farToNear = (a, b) =>
        {
            float da = Vector3.DistanceSquared(a.Transform.Position, _cameraPosition);
            float db = Vector3.DistanceSquared(b.Transform.Position, _cameraPosition);
            int byDistance = db.CompareTo(da);
            return byDistance != 0 ? byDistance : a.SortingOrder.CompareTo(b.SortingOrder);
        };
    }

    /// <summary>Draws one camera into the current target (window or render texture) inside <paramref name="rect"/>.</summary>
    public void DrawCamera(World world, Camera camera, RectF rect, int targetHeight, RectF layoutRect)
    {
        // An offline render's shaders move with the video's frame number, so any range of it draws
        // what one pass over the whole would (the world's clock starts wherever the render began).
        _materials.Time = world.Offline?.VideoSeconds ?? world.Time.Time;
        if (rect.Width < 1 || rect.Height < 1) return;
        _materials.ViewportSize = new Vector2(rect.Width, rect.Height);
        _cameraPosition = camera.Transform.Position;
        float glow = Sort(world);
        // The glow picture is made first, so the camera's own target is drawn in one go (the software GPU
        // would otherwise finish the frame so far before every switch of target) and the picture is ready
        // when it is laid over at the end.
        if (glow > 0) DrawGlowPicture(camera, rect, targetHeight);
        // The background colour is skipped when an opaque background picture covers it: a whole
        // frame of pixels the software GPU would fill for nothing.
        if (camera.ClearBackground && !_background.Covers(world, camera, rect, layoutRect))
        {
            var bg = camera.BackgroundColor;
            Raylib.DrawRectangle((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height), ToRl(new Color(bg.X, bg.Y, bg.Z, 1)));
        }
        _background.Draw(world, camera, rect, layoutRect, targetHeight);

        Begin3D(camera, rect, targetHeight);
        for (int i = 0; i < _opaque.Count; i++) _meshes.DrawOpaque((MeshRenderer)_opaque[i], _view);
        _meshes.FlushOpaque(_viewProjection);
        _transparent.Sort(_farToNear);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _transparent.Count; i++) DrawOne(_transparent[i]);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        End3D();
        if (glow > 0) _glow.Composite(rect, glow);
    }

    /// <summary>Splits the drawn renderers into opaque and transparent ones and gathers the glowing ones.</summary>
    /// <returns>The strongest glow among them; 0 when none glows.</returns>
    private float Sort(World world)
    {
        _opaque.Clear();
        _transparent.Clear();
        _glowing.Clear();
        float glow = 0;
        var renderers = world.Renderers.All;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled) continue;
            if (r.Glow > 0)
            {
                _glowing.Add(r);
                glow = MathF.Max(glow, r.Glow);
            }
            if (r is MeshRenderer m && (m.SharedMaterial?.RenderQueue ?? 2000) < 3000) _opaque.Add(r);
            else _transparent.Add(r);
        }
        return glow;
    }

    private void DrawOne(Renderer renderer)
    {
        switch (renderer)
        {
            case MeshRenderer m: _meshes.DrawMesh(m); break;
            case SpriteRenderer s: _meshes.DrawSprite(s); break;
            case TextMesh t: _texts.Draw(t); break;
        }
    }

    // The glowing renderers alone, with the camera's view, into the glow pass's small picture, then blurred
    // (outside the 3D pass, so the flat drawing is not moved by the camera's view).
    private void DrawGlowPicture(Camera camera, RectF rect, int targetHeight)
    {
        Begin3D(camera, rect, targetHeight);
        _glow.Begin(rect);
        Rlgl.DisableDepthMask();
        // Bars stand in as flat squares, which must show from behind too.
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < _glowing.Count; i++)
        {
            if (_glowing[i] is MeshRenderer m && (m.SharedMaterial?.RenderQueue ?? 2000) < 3000) _meshes.DrawGlowing(m, _view);
            else DrawOne(_glowing[i]);
        }
        _meshes.FlushGlowing(_viewProjection);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        End3D();
        _glow.End();
    }

    private void Begin3D(Camera camera, RectF rect, int targetHeight)
    {
        Rlgl.DrawRenderBatchActive();
        // The rectangle is measured from the top and the GL viewport from the bottom: with a
        // target 720 high, Y 100 and height 200 give 720 - 300 = 420.
        Rlgl.Viewport((int)rect.X, targetHeight - (int)(rect.Y + rect.Height), (int)rect.Width, (int)rect.Height);
        var projection = CameraMatrices.Projection(camera, rect.Width / rect.Height);
        var view = CameraMatrices.View(camera);
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Saves the 2D projection, which End3D pops; each Begin3D therefore needs its End3D.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(view);
        Rlgl.EnableDepthTest();
        _viewProjection = projection * view;
        // DrawOpaque tests unconverted LocalToWorldMatrix values against this volume, hence the
        // extra Mirror factor that the instanced draws' matrix goes without.
        _view.Set(_viewProjection * CameraMatrices.Mirror);
    }

    private static void End3D()
    {
        // Flushes while this camera's matrices and viewport still apply.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
        Rlgl.DisableDepthTest();
    }

    /// <summary>The overlay shapes (handles, guides) over everything, with the main camera, without depth.</summary>
    public void DrawOverlay(Camera camera, RectF rect, int targetHeight, OverlayBuffer overlay, GpuCache.ShaderEntry lines)
    {
        var prims = overlay.Primitives;
        if (prims.Count == 0) return;
        Begin3D(camera, rect, targetHeight);
        // Undoes the depth test Begin3D has just enabled, so scene geometry cannot cover the
        // shapes.
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(lines.Gpu);
        for (int i = 0; i < prims.Count; i++)
        {
            var p = prims[i];
            var c = ToRl(p.Color);
            if (p.Kind == OverlayPrimitiveKind.Line)
            {
                Rlgl.Begin(DrawMode.Lines);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                V(p.A); V(p.B);
                Rlgl.End();
                continue;
            }
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            V(p.A); V(p.B); V(p.C);
            // A quad is two triangles sharing the A–C diagonal, so its corners must run in order
            // around the edge.
            if (p.Kind == OverlayPrimitiveKind.Quad) { V(p.A); V(p.C); V(p.D); }
            Rlgl.End();
        }
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        End3D();
    }

    /// <summary>
    /// Negates Z to go from engine world space to the space the loaded view matrix expects.
    /// </summary>
    private static void V(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, -p.Z);

    public void Dispose()
    {
        _meshes.Dispose();
        _glow.Dispose();
    }
}
