using Orvanta.Engine;

namespace Orvanta.Settings;

/// <summary>Fills the text section's font list with the installed fonts when the editor starts.</summary>
public sealed class GetSystemFonts : Behaviour
{
    /// <summary>The installed font names, as the system listed them at start.</summary>
    public List<string> fonts = new();
    public Dropdown? FontsDropDown;

    protected override void Start()
    {
        fonts = Font.GetOSInstalledFontNames();
        // Appended after the options the list already has, in the system's order.
        if (FontsDropDown.IsAlive()) FontsDropDown.AddOptions(fonts);
    }
}
