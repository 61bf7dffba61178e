using System.Numerics;

namespace Orvanta.Engine;

/// <summary>A pointer event handed to controls: where the pointer is, how it moved, where it went down.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public PointerButton Button { get; internal set; }
    public Vector2 ScrollDelta { get; internal set; }
    /// <summary>The camera of the press, when the control lies on a camera's canvas; none on the window overlay.</summary>
    public Camera? PressCamera { get; internal set; }
    public SceneObject? PointerPress { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }

public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }

public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

public interface IDragHandler { void OnDrag(PointerEventData e); }

public interface IScrollHandler { void OnScroll(PointerEventData e); }
