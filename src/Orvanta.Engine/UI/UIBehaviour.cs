using System.Numerics;

namespace Orvanta.Engine;

/// <summary>
/// A control or picture of the user interface. It lives in the rectangle of the <see cref="RectTransform"/>
/// on its object (added when missing). Hidden controls (inactive object or disabled component) are not
/// drawn and take no input.
/// </summary>
public abstract class UIBehaviour : Behaviour
{
    /// <summary>Whether the pointer can hit this control (pictures and labels under a button pass it on to the button).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform Rect => SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    public RectF ScreenRect => Rect.ScreenRect;

    protected internal override void Awake()
    {
        if (SceneObject.GetComponent<RectTransform>() is null) SceneObject.AddComponent<RectTransform>();
    }

    protected UISystem UI => World.UI;
}
