using Orvanta.Engine;

namespace Orvanta.Project;

/// <summary>
/// Whether the composition differs from what was last saved or loaded: its fingerprint is taken once
/// the registry has settled after a save, a load or the start, and compared on request.
/// </summary>
public sealed class UnsavedChangesTracker : ICopyOnClone
{
    /// <summary>Frames to wait after a mark before the fingerprint is taken, so the registry has settled.</summary>
    public const int SettleFrames = 2;

    private readonly SavingSystem _saving;
    private string? _savedFingerprint;
    private int _dueFrame = -1;

    public UnsavedChangesTracker(SavingSystem saving) => _saving = saving;

    /// <summary>A copy compares the copied composition with what the original last saved.</summary>
    object ICopyOnClone.CopyFor(CopyContext context) =>
        new UnsavedChangesTracker(context.Remap(_saving)!) { _savedFingerprint = _savedFingerprint, _dueFrame = _dueFrame };

    public bool HasUnsavedChanges => _dueFrame < 0 && _savedFingerprint is not null && _savedFingerprint != CompositionFingerprint.Of(_saving);

    /// <summary>The composition counts as saved as it stands once the registry has settled.</summary>
    public void MarkUnchanged(int frame) => _dueFrame = frame;

    /// <summary>Takes the fingerprint when a mark has settled; called each frame.</summary>
    public void Tick(int frame)
    {
        if (_dueFrame < 0 || frame < _dueFrame + SettleFrames) return;
        _savedFingerprint = CompositionFingerprint.Of(_saving);
        _dueFrame = -1;
    }
}
