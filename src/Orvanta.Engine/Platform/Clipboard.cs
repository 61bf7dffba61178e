namespace Orvanta.Engine;

/// <summary>The system clipboard's text, as text boxes copy, cut and paste it.</summary>
public interface IClipboard
{
    string GetText();
    void SetText(string text);
}

/// <summary>A clipboard kept in memory: the headless host's, and the fallback of a world that wired none.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string _text = "";
    public string GetText() => _text;
    public void SetText(string text) => _text = text ?? "";
}
