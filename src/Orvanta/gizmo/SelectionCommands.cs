using Orvanta.Engine;

namespace Orvanta.Gizmo;

// Selection changes as undo entries. Each is recorded after the change has been made; doing and
// undoing go through the gizmo's own operations with recording switched off, so replaying an entry
// never records another. Objects destroyed since then count as none and are skipped by those operations.

/// <summary>Adds a target to the selection; undoing it restores the roots selected before.</summary>
public sealed class AddTargetCommand : ICommand
{
    private readonly TransformGizmo _gizmo;
    private readonly Transform _target;
    private readonly List<Transform> _rootsBefore;

    public AddTargetCommand(TransformGizmo gizmo, Transform target, IReadOnlyList<Transform> rootsBefore)
    {
        _gizmo = gizmo;
        _target = target;
        _rootsBefore = new List<Transform>(rootsBefore);
    }

    public void Execute() => _gizmo.AddTarget(_target, false);

    public void UnExecute()
    {
        _gizmo.RemoveTarget(_target, false);
        for (int i = 0; i < _rootsBefore.Count; i++) _gizmo.AddTarget(_rootsBefore[i], false);
    }
}

/// <summary>Takes a root out of the selection.</summary>
public sealed class RemoveTargetCommand : ICommand
{
    private readonly TransformGizmo _gizmo;
    private readonly Transform _target;

    public RemoveTargetCommand(TransformGizmo gizmo, Transform target)
    {
        _gizmo = gizmo;
        _target = target;
    }

    public void Execute() => _gizmo.RemoveTarget(_target, false);
    public void UnExecute() => _gizmo.AddTarget(_target, false);
}

/// <summary>Empties the selection; undoing it selects the saved roots again.</summary>
public sealed class ClearTargetsCommand : ICommand
{
    private readonly TransformGizmo _gizmo;
    private readonly List<Transform> _rootsBefore;

    public ClearTargetsCommand(TransformGizmo gizmo, IReadOnlyList<Transform> rootsBefore)
    {
        _gizmo = gizmo;
        _rootsBefore = new List<Transform>(rootsBefore);
    }

    public void Execute() => _gizmo.ClearTargets(false);

    public void UnExecute()
    {
        for (int i = 0; i < _rootsBefore.Count; i++) _gizmo.AddTarget(_rootsBefore[i], false);
    }
}

/// <summary>Replaces the selection by one target.</summary>
public sealed class ClearAndAddTargetCommand : ICommand
{
    private readonly TransformGizmo _gizmo;
    private readonly Transform _target;
    private readonly List<Transform> _rootsBefore;

    public ClearAndAddTargetCommand(TransformGizmo gizmo, Transform target, IReadOnlyList<Transform> rootsBefore)
    {
        _gizmo = gizmo;
        _target = target;
        _rootsBefore = new List<Transform>(rootsBefore);
    }

    public void Execute()
    {
        _gizmo.ClearTargets(false);
        _gizmo.AddTarget(_target, false);
    }

    public void UnExecute()
    {
        _gizmo.RemoveTarget(_target, false);
        for (int i = 0; i < _rootsBefore.Count; i++) _gizmo.AddTarget(_rootsBefore[i], false);
    }
}
