using System.Numerics;
using Orvanta.Engine;
using Orvanta.Scene;
using Orvanta.Settings;

namespace Orvanta.Gizmo;

// The selection operations that add, remove, select all and delete roots, each recorded on the undo
// stack. The set itself is a GizmoSelection; what a pointer press picks is PointerPicking's.
public sealed partial class TransformGizmo
{
    // ---- selection operations ----

    /// <summary>
    /// Adds a root to the selection and makes it the edited object. Ignored for none, a selected root
    /// or anything under one. Selecting a parent of selected roots absorbs them.
    /// </summary>
    public void AddTarget(Transform? target, bool addCommand = true)
    {
        if (!target.IsAlive() || IsSelected(target)) return;
        if (addCommand) UndoRedo.Insert(new AddTargetCommand(this, target, _selection.Roots));

        SelectedTarget = target.SceneObject;
        ObjectSetting.OrNone()?.ShowSettings();
        ObjectSetting.OrNone()?.GetSettings();
        NavBarBtnsScript.OrNone()?.ChangeActiveBtnClr();

        _selection.Add(target);
        _highlight.Add(target);
        SetPivotPoint();
    }

    /// <summary>Takes a selected root out of the selection; <see cref="SelectedTarget"/> stays.</summary>
    public void RemoveTarget(Transform? target, bool addCommand = true)
    {
        if (target is null || !_selection.IsRoot(target)) return;
        if (addCommand) UndoRedo.Insert(new RemoveTargetCommand(this, target));

        _highlight.Remove(target);
        _selection.Remove(target);
        SetPivotPoint();
    }

    /// <summary>Empties the selection; <see cref="SelectedTarget"/> stays.</summary>
    public void ClearTargets(bool addCommand = true)
    {
        if (addCommand) UndoRedo.Insert(new ClearTargetsCommand(this, _selection.Roots));
        _highlight.Clear();
        _selection.Clear();
    }

    /// <summary>Replaces the selection by one target, as one undo entry.</summary>
    public void ClearAndAddTarget(Transform target)
    {
        UndoRedo.Insert(new ClearAndAddTargetCommand(this, target, _selection.Roots));
        ClearTargets(false);
        AddTarget(target, false);
    }

    /// <summary>Selects every object under the registry's parent from the fourth child on, in child order.</summary>
    public void SelectAll()
    {
        ClearTargets(true);
        var parent = GetComponent<AddObjects>()?.ParentObject;
        if (!parent.IsAlive()) return;
        // The first three children of the parent belong to the scene itself, not the composition.
        // Objects a deletion keeps hidden for its undo are not part of the composition.
        for (int i = 3; i < parent.ChildCount; i++)
            if (parent.GetChild(i).SceneObject.ActiveSelf) AddTarget(parent.GetChild(i), true);
    }

    public void DeselectAll() => ClearTargets(true);

    /// <summary>
    /// Makes <see cref="SelectedTarget"/> a selected root again, quietly: no undo entry, no pivot
    /// update, no settings panel. The type buttons call it because their own press has cleared the selection.
    /// </summary>
    public void SelectTarget()
    {
        var selected = SelectedTarget;
        if (selected is null || IsSelected(selected.Transform)) return;
        _selection.Add(selected.Transform);
        _highlight.Add(selected.Transform);
    }

    public void SetMoveGizmoType() => SetGizmoType(TransformType.Move);
    public void SetRotationGizmoType() => SetGizmoType(TransformType.Rotate);
    public void SetScaleGizmoType() => SetGizmoType(TransformType.Scale);
    public void SetAllTransformGizmoType() => SetGizmoType(TransformType.All);

    private void SetGizmoType(TransformType type)
    {
        transformType = type;
        SelectTarget();
    }

    public void CenterHorizontally()
    {
        var selected = SelectedTarget;
        if (selected is null) return;
        var p = selected.Transform.LocalPosition;
        selected.Transform.LocalPosition = new Vector3(0, p.Y, p.Z);
    }

    public void CenterVertically()
    {
        var selected = SelectedTarget;
        if (selected is null) return;
        var p = selected.Transform.LocalPosition;
        selected.Transform.LocalPosition = new Vector3(p.X, 0, p.Z);
    }

    /// <summary>Undo control: undoes two entries, since the press on the control has itself recorded a selection entry.</summary>
    public void Undo()
    {
        if (IsHeldForExport) return;
        UndoRedo.MaxUndoStored = maxUndoStored;
        UndoRedo.Undo();
        UndoRedo.Undo();
    }

    public void DeleteObjectByKey()
    {
        if (Input.GetKeyDown(DeleteObjectKey)) DeleteObject();
    }

    /// <summary>
    /// Deletes the selected objects and the edited object as one undo entry (undoing it brings them
    /// back; see <see cref="DeleteObjectsCommand"/>), then, when the object settings view is shown,
    /// closes it and returns to the add-objects view with its navigation button lit.
    /// </summary>
    public void DeleteObject()
    {
        if (IsHeldForExport) return;
        var doomed = new List<SceneObject>();
        foreach (var root in _selection.Roots) doomed.Add(root.SceneObject);
        if (SelectedTarget is { } selected) doomed.Add(selected);
        if (doomed.Count == 0) return;
        var command = new DeleteObjectsCommand(this, GetComponent<AddObjects>(), doomed);
        command.Execute();
        UndoRedo.Insert(command);
    }

    /// <summary>
    /// Empties the composition for a project load: every object goes for good and the history goes
    /// with it, so no undo can bring the previous composition's objects into the loaded one.
    /// </summary>
    public void ClearCompositionForLoad()
    {
        ClearTargets(false);
        var parent = GetComponent<AddObjects>()?.ParentObject;
        if (parent.IsAlive())
            for (int i = 3; i < parent.ChildCount; i++) World.Destroy(parent.GetChild(i).SceneObject);
        UndoRedo.Clear();
        if (SelectedTarget is null) return;
        SelectedTarget = null;
        ObjectSettingsViewClosing.ReturnToAddObjects(World);
    }

    /// <summary>A deletion has hidden its objects: they leave the selection, and the settings view closes when the edited object was one of them.</summary>
    internal void OnObjectsDeleted(DeleteObjectsCommand command)
    {
        // The objects leave the selection now, so no handle is drawn or dragged for them.
        ClearTargets(false);
        if (SelectedTarget is not { } selected || !command.Objects.Contains(selected)) return;
        SelectedTarget = null;
        ObjectSettingsViewClosing.ReturnToAddObjects(World);
    }

    /// <summary>Destroyed objects count as none: they leave the selection as soon as the gizmo sees them gone.</summary>
    private void PruneDestroyedTargets()
    {
        if (!_selection.PruneDestroyed()) return;
        _highlight.PruneDestroyed();
        SetPivotPoint();
    }
}
