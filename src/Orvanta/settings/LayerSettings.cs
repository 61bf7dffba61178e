using Orvanta.Engine;
using Orvanta.Gizmo;
using Orvanta.Visualizer;

namespace Orvanta.Settings;

/// <summary>
/// The settings sections of the waveform lines, progress bars, spectrum looks (peak caps, glow) and
/// track-filled texts, in the object settings view. Each section shows while the gizmo's selected object
/// has the component it edits; the controls are read from that object when the selection changes and
/// write into it at once when the user changes them, so there is nothing to apply.
/// </summary>
public sealed class LayerSettings : Behaviour
{
    public TransformGizmo? Gizmo;
    public SceneObject? SettingsView;

    private readonly List<(SceneObject Section, Func<SceneObject, bool> ShownFor)> _sections = new();
    private readonly List<Action<SceneObject>> _readers = new();
    private SceneObject? _readFor;
    private bool _reading;

    /// <summary>The object the controls edit now: the gizmo's selected object.</summary>
    public SceneObject? Target => Gizmo.IsAlive() && Gizmo.SelectedTarget.IsAlive() ? Gizmo.SelectedTarget : null;

    public void AddSection(SceneObject section, Func<SceneObject, bool> shownFor) => _sections.Add((section, shownFor));

    /// <summary>Ties a control to a component of the selected object: <paramref name="read"/> fills the control
    /// from it, and the control's change calls <see cref="Write{T}"/>.</summary>
    public void AddReader<T>(Action<T> read) where T : Component =>
        _readers.Add(obj =>
        {
            if (obj.GetComponent<T>() is { } c) read(c);
        });

    /// <summary>Changes the selected object's <typeparamref name="T"/> (nothing while the controls are being filled).</summary>
    public void Write<T>(Action<T> change) where T : Component
    {
        if (_reading || Target?.GetComponent<T>() is not { } component) return;
        change(component);
        if (component is WaveformLine line) line.RebuildWaveform();
    }

    // The gizmo sits on the same controller object; it may be added after this component.
    protected override void Start() => Gizmo ??= GetComponent<TransformGizmo>();

    protected override void LateUpdate()
    {
        var target = Target;
        bool open = SettingsView.IsAlive() && SettingsView.ActiveInHierarchy;
        bool changed = false;
        for (int i = 0; i < _sections.Count; i++)
        {
            var (section, shownFor) = _sections[i];
            bool shown = open && target is not null && shownFor(target);
            if (section.ActiveSelf == shown) continue;
            section.SetActive(shown);
            changed = true;
        }
        if (target is not null && open && !ReferenceEquals(target, _readFor)) Read(target);
        if (target is null) _readFor = null;
        if (changed) PanelLayout.Relayout(SettingsView);
    }

    private void Read(SceneObject target)
    {
        _readFor = target;
        _reading = true;
        try
        {
            foreach (var read in _readers) read(target);
        }
        finally { _reading = false; }
    }
}
