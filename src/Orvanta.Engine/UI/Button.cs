namespace Orvanta.Engine;

/// <summary>A button: a press and release over it while interactable raises <see cref="Clicked"/>.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public event Action? Clicked;

    /// <summary>Raises the click as the pointer would, when the button is shown and interactable; true when it did.</summary>
    public bool Click()
    {
        if (!AcceptsInput) return false;
        Clicked?.Invoke();
        return true;
    }

    public void OnPointerClick(PointerEventData e) => Click();

    /// <summary>Removes every handler of <see cref="Clicked"/>.</summary>
    public void RemoveAllListeners() => Clicked = null;
}
