using Orvanta.Engine;

namespace Orvanta.Gizmo;

/// <summary>
/// The undo recording of one drag: every dragged root's placement at the press, completed with its
/// placement at the release and inserted as one undo entry.
/// </summary>
public sealed class DragRecording
{
    private List<ICommand>? _commands;

    public bool IsRecording => _commands is not null;

    public void Begin(TransformGizmo gizmo, IReadOnlyList<Transform> roots)
    {
        _commands = new List<ICommand>(roots.Count);
        foreach (var root in roots) _commands.Add(new TransformCommand(gizmo, root));
    }

    /// <summary>Stores the placements after the drag and records them; nothing when no drag was begun.</summary>
    public void Finish(IUndoRedoStack undoRedo)
    {
        if (_commands is null) return;
        foreach (var command in _commands) ((TransformCommand)command).StoreNewTransformValues();
        undoRedo.Insert(new CommandGroup(_commands));
        _commands = null;
    }
}
