using Orvanta.Gizmo;
using System.Numerics;
using Orvanta.Engine;

namespace Orvanta.Screens;

/// <summary>Shows one view of the side panel and hides the others; bound to the navigation buttons.</summary>
public sealed class SidePanelSwitch : Behaviour
{
    public List<SceneObject> Views = new();
    /// <summary>The navigation button of each view (same order as <see cref="Views"/>), lit when its view comes on top.</summary>
    public List<SceneObject?> Buttons = new();
    private readonly List<bool> _wasShown = new();

    public void Show(SceneObject? view)
    {
        foreach (var v in Views)
            if (v.IsAlive()) v.SetActive(v == view);
    }

    // The editor's operations show and hide views on their own (a save shows the add-objects view
    // while another may stay shown), so the view shown most recently is drawn on top of the others.
    protected override void LateUpdate()
    {
        while (_wasShown.Count < Views.Count) _wasShown.Add(false);
        for (int i = 0; i < Views.Count; i++)
        {
            var view = Views[i];
            bool shown = view.IsAlive() && view.ActiveSelf;
            if (shown && !_wasShown[i]) view.Transform.SetAsLastSibling();
            _wasShown[i] = shown;
        }
        LightButtonOfTopView();
    }

    private static readonly Color Lit = Color.FromHex(TransformGizmo.ActiveNavButtonColor);

    // Whatever showed the view on top (a button, a save, a load, a selection), its button is the lit one
    // and no other is; the colours are only rewritten when they say otherwise.
    private void LightButtonOfTopView()
    {
        int top = -1;
        for (int i = 0; i < Views.Count; i++)
        {
            var view = Views[i];
            if (!view.IsAlive() || !view.ActiveSelf) continue;
            if (top < 0 || view.Transform.GetSiblingIndex() > Views[top].Transform.GetSiblingIndex()) top = i;
        }
        if (top < 0 || top >= Buttons.Count || !Buttons[top].IsAlive()) return;
        bool right = true;
        for (int i = 0; i < Buttons.Count && right; i++)
        {
            var image = Buttons[i].IsAlive() ? Buttons[i]!.GetComponent<Image>() : null;
            if (image is not null && (image.Color == Lit) != (i == top)) right = false;
        }
        if (!right) Buttons[top]!.GetComponent<LeftNavBarBtns>()?.ChangeActiveBtnClr();
    }
}

/// <summary>Keeps the camera on its object drawing into the window area of <see cref="Area"/> (the composition viewport), every frame.</summary>
public sealed class CompositionViewport : Behaviour
{
    public RectTransform? Area;

    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        var camera = GetComponent<Camera>();
        if (camera is null || !Area.IsAlive() || !Area.SceneObject.ActiveInHierarchy) return;
        var size = World.ScreenSize;
        if (size.X <= 0 || size.Y <= 0) return;
        // The frame keeps its proportions by its fitter; bring it up to date before reading it.
        Area.SceneObject.GetComponent<AspectRatioFitter>()?.Apply();
        var r = Area.ScreenRect;
        camera.Viewport = new Vector4(r.X / size.X, r.Y / size.Y, r.Width / size.X, r.Height / size.Y);
    }
}
