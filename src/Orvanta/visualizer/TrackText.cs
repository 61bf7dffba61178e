using Orvanta.Engine;

namespace Orvanta.Visualizer;

/// <summary>
/// "Fill from the track" on a text object: while on, the text is drawn (and exported) with its track
/// placeholders filled from the music's tags and position; its content keeps the placeholders, so the
/// text box and the project hold them as typed. Off, the text draws exactly as written.
/// </summary>
public sealed class TrackText : Behaviour
{
    public bool fillFromTrack;

    private TrackInfoLookup _lookup;
    private TextMesh? _text;
    private char[] _buffer = new char[64];

    protected override void Awake() => _text = GetComponent<TextMesh>();

    // After the updates, so a text the settings box changed this frame is drawn filled the same frame.
    protected override void LateUpdate()
    {
        if (_text is null) return;
        if (!fillFromTrack)
        {
            _text.ClearShownText();
            return;
        }
        int n = TrackPlaceholders.Fill(_text.Text, _lookup.Find(World), ref _buffer);
        _text.SetShownText(_buffer.AsSpan(0, n));
    }

    protected override void OnDisable() => _text?.ClearShownText();
}
