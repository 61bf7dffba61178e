using System.Numerics;
using Orvanta.Engine;
using Orvanta.Scene;
using Orvanta.Settings;

namespace Orvanta.Gizmo;

// The selection: a pointer press picks scene objects, and the operations that add, remove, select all
// and delete roots, each recorded on the undo stack.
public sealed partial class TransformGizmo
{
    // ---- pointer selection ----

    /// <summary>
    /// Whether the pointer is over the composition: inside the camera's viewport with no control above it,
    /// on the screen as last shown. Only there does a press pick what the camera shows.
    /// </summary>
    private bool PointerOverComposition()
    {
        if (!myCamera.IsAlive()) return false;
        var p = Input.PointerPosition;
        var r = myCamera.PixelRect;
        if (p.X < r.X || p.Y < r.Y || p.X >= r.X + r.Z || p.Y >= r.Y + r.W) return false;
        return !World.UI.IsOverShownControl(p);
    }

    private void GetTarget(bool overComposition)
    {
        if (isTransforming || nearAxis != Axis.None || !Input.GetButtonDown(PointerButton.Primary)) return;
        if (!myCamera.IsAlive()) return;

        bool adding = Input.GetKey(AddSelection);
        bool removing = Input.GetKey(RemoveSelection);
        // A press on the side panel, the music bar or a control over the frame picks nothing through it:
        // it counts as a press on nothing.
        RaycastHit hit = default;
        if (overComposition && World.Physics.Raycast(myCamera.ScreenPointToRay(Input.PointerPosition), out hit, float.PositiveInfinity, selectionMask))
        {
            var target = hit.Transform;
            if (adding) AddTarget(target, true);
            else if (removing) RemoveTarget(target, true);
            else ClearAndAddTarget(target);
        }
        else if (!adding && !removing)
        {
            ClearTargets(true);
        }
    }

    // ---- selection operations ----

    /// <summary>
    /// Adds a root to the selection and makes it the edited object. Ignored for none, a selected root
    /// or anything under one. Selecting a parent of selected roots absorbs them.
    /// </summary>
    public void AddTarget(Transform? target, bool addCommand = true)
    {
        if (!target.IsAlive() || IsSelected(target)) return;
        if (addCommand) UndoRedo.Insert(new AddTargetCommand(this, target, targetRootsOrdered));

        SelectedTarget = target.SceneObject;
        ObjectSetting.OrNone()?.ShowSettings();
        ObjectSetting.OrNone()?.GetSettings();
        NavBarBtnsScript.OrNone()?.ChangeActiveBtnClr();

        AddTargetRoot(target);
        AddTargetHighlightedRenderers(target);
        SetPivotPoint();
    }

    /// <summary>Takes a selected root out of the selection; <see cref="SelectedTarget"/> stays.</summary>
    public void RemoveTarget(Transform? target, bool addCommand = true)
    {
        if (target is null || !targetRoots.ContainsKey(target)) return;
        if (addCommand) UndoRedo.Insert(new RemoveTargetCommand(this, target));

        RemoveTargetHighlightedRenderers(target);
        RemoveTargetRoot(target);
        SetPivotPoint();
    }

    /// <summary>Empties the selection; <see cref="SelectedTarget"/> stays.</summary>
    public void ClearTargets(bool addCommand = true)
    {
        if (addCommand) UndoRedo.Insert(new ClearTargetsCommand(this, targetRootsOrdered));
        ClearAllHighlightedRenderers();
        targetRoots.Clear();
        targetRootsOrdered.Clear();
        children.Clear();
    }

    /// <summary>Replaces the selection by one target, as one undo entry.</summary>
    public void ClearAndAddTarget(Transform target)
    {
        UndoRedo.Insert(new ClearAndAddTargetCommand(this, target, targetRootsOrdered));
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
        for (int i = 3; i < parent.ChildCount; i++) AddTarget(parent.GetChild(i), true);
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
        AddTargetRoot(selected.Transform);
        AddTargetHighlightedRenderers(selected.Transform);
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
    /// Destroys the selected objects and the edited object, then, when the object settings view is
    /// shown, closes it and returns to the add-objects view with its navigation button lit.
    /// Records no undo entry.
    /// </summary>
    public void DeleteObject()
    {
        if (IsHeldForExport) return;
        for (int i = 0; i < targetRootsOrdered.Count; i++) World.Destroy(targetRootsOrdered[i].SceneObject);
        // The destroyed objects leave the selection now rather than at the end of the frame, so no
        // handle is drawn or dragged for them meanwhile.
        ClearTargets(false);

        var selected = SelectedTarget;
        if (selected is null) return;
        World.Destroy(selected);

        var settingsView = World.Find(ObjectsSettings.ObjectSettingsViewName);
        if (settingsView is null) return;
        var layout = settingsView.GetComponentInChildren<VerticalLayoutGroup>();
        if (layout is not null)
            foreach (var child in layout.Transform.Children) child.SceneObject.SetActive(false);
        settingsView.SetActive(false);

        var addObjectsView = World.Find(ObjectsSettings.AddObjectsViewName);
        if (addObjectsView is null) return;
        addObjectsView.SetActive(true);

        var navButtons = World.FindAllWithTag(NavBarButtonTag);
        if (navButtons.Count == 0) return;
        var inactive = Color.FromHex(InactiveNavButtonColor);
        foreach (var button in navButtons) LeftNavBarBtns.SetImageColor(button, inactive);
        var addObjectsButton = World.Find("AddObjectsBtn");
        if (addObjectsButton is null) return;
        LeftNavBarBtns.SetImageColor(addObjectsButton, Color.FromHex(ActiveNavButtonColor));

        SelectedTarget = null;
    }

    // ---- roots and children ----

    private void AddTargetRoot(Transform target)
    {
        targetRoots.Add(target, new TargetInfo());
        targetRootsOrdered.Add(target);
        childrenBuffer.Clear();
        CollectDescendants(target, childrenBuffer);
        foreach (var child in childrenBuffer)
        {
            children.Add(child);
            // A selected root under the new one is now part of it.
            if (targetRoots.Remove(child)) targetRootsOrdered.Remove(child);
        }
    }

    private void RemoveTargetRoot(Transform target)
    {
        if (!targetRoots.Remove(target)) return;
        targetRootsOrdered.Remove(target);
        childrenBuffer.Clear();
        CollectDescendants(target, childrenBuffer);
        foreach (var child in childrenBuffer) children.Remove(child);
    }

    private static void CollectDescendants(Transform parent, List<Transform> results)
    {
        foreach (var child in parent.Children)
        {
            results.Add(child);
            CollectDescendants(child, results);
        }
    }

    /// <summary>Destroyed objects count as none: they leave the selection as soon as the gizmo sees them gone.</summary>
    private void PruneDestroyedTargets()
    {
        bool any = false;
        for (int i = 0; i < targetRootsOrdered.Count; i++)
            if (!targetRootsOrdered[i].IsAlive()) { any = true; break; }
        if (!any) return;
        for (int i = targetRootsOrdered.Count - 1; i >= 0; i--)
        {
            var root = targetRootsOrdered[i];
            if (root.IsAlive()) continue;
            targetRootsOrdered.RemoveAt(i);
            targetRoots.Remove(root);
        }
        children.RemoveWhere(static c => !c.IsAlive());
        PruneHighlightedRenderers();
        SetPivotPoint();
    }
}
