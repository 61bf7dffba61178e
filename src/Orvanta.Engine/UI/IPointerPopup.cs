using System.Numerics;

namespace Orvanta.Engine;

/// <summary>
/// A control's pop-up (a drop-down's open list) that lies over every other control while it is open and
/// takes the pointer over it: presses, releases and the wheel there go to the pop-up, a press anywhere
/// else closes it. One pop-up is open at a time (see <see cref="UISystem.SetOpenPopup"/>).
/// </summary>
public interface IPointerPopup
{
    /// <summary>The control that opened the pop-up; a click on it is its own (it toggles the pop-up).</summary>
    UIBehaviour Owner { get; }
    /// <summary>Whether a window point is over the open pop-up.</summary>
    bool PopupContains(Vector2 point);
    void PopupPointerDown(Vector2 point);
    /// <summary>The primary button released over the pop-up after a press on it.</summary>
    void PopupPointerUp(Vector2 point);
    void PopupScroll(Vector2 delta);
    /// <summary>Closes the pop-up: a press outside it, or another pop-up opening.</summary>
    void ClosePopup();
}
