using System.Numerics;
using Orvanta.Engine;
using Orvanta.Scene;
using Orvanta.Settings;

namespace Orvanta.Gizmo;

/// <summary>
/// The editor's selection and manipulation tool. A pointer press selects scene objects (with
/// modifiers to add or remove); move arrows, rotation rings and scale boxes around the selection turn
/// drags into translations, rotations and scalings. Every selection change and every finished drag
/// is an entry on the undo stack. The object settings panel edits <see cref="SelectedTarget"/>.
/// This file holds the selection, keys and editor operations; the handles live in the other parts.
/// </summary>
public sealed partial class TransformGizmo : Behaviour
{
    public const string NavBarButtonTag = "NavBarBtn";
    public const string InactiveNavButtonColor = "#1D1A48";
    public const string ActiveNavButtonColor = "#F11A4A";

    private SceneObject? _selectedTarget;

    /// <summary>The object the settings panels edit; none once it has been destroyed.</summary>
    public SceneObject? SelectedTarget
    {
        get => _selectedTarget.OrNone();
        set => _selectedTarget = value;
    }

    public ObjectsSettings? ObjectSetting;
    public LeftNavBarBtns? NavBarBtnsScript;

    public TransformSpace space = TransformSpace.Global;
    public TransformType transformType = TransformType.Move;
    public TransformPivot pivot = TransformPivot.Pivot;
    public CenterType centerType = CenterType.All;
    public ScaleType scaleType = ScaleType.FromPoint;

    public KeyCode SetMoveType = KeyCode.W;
    public KeyCode SetRotateType = KeyCode.E;
    public KeyCode SetScaleType = KeyCode.R;
    public KeyCode SetAllTransformType = KeyCode.Y;
    public KeyCode SetSpaceToggle = KeyCode.X;
    public KeyCode SetPivotModeToggle = KeyCode.Z;
    public KeyCode SetCenterTypeToggle = KeyCode.C;
    public KeyCode SetScaleTypeToggle = KeyCode.S;
    public KeyCode translationSnapping = KeyCode.LeftControl;
    public KeyCode AddSelection = KeyCode.LeftShift;
    public KeyCode RemoveSelection = KeyCode.LeftControl;
    /// <summary>Modifier for undo and redo; becomes left Control when the component starts.</summary>
    public KeyCode ActionKey = KeyCode.LeftShift;
    public KeyCode UndoAction = KeyCode.Z;
    public KeyCode RedoAction = KeyCode.Y;
    public KeyCode DeleteObjectKey = KeyCode.Delete;

    public bool useFirstSelectedAsMain = true;
    public bool forceUpdatePivotPointOnChange = true;
    public int maxUndoStored = 100;
    /// <summary>When set, axis picking and handle building are left to the two hooks below.</summary>
    public bool manuallyHandleGizmo;
    public Action? onCheckForSelectedAxis;
    public Action? onDrawCustomGizmo;
    /// <summary>Layers pointer selection hits: every layer but the ignore-ray-cast layer.</summary>
    public int selectionMask = Physics.DefaultRaycastLayers;

    // ---- working state ----

    public Camera? myCamera;
    public bool isTransforming { get; private set; }
    public Vector3 pivotPoint;
    public Vector3 totalCenterPivotPoint;
    public Axis nearAxis { get; private set; } = Axis.None;
    public Axis planeAxis { get; private set; } = Axis.None;
    public TransformType translatingType;

    private readonly List<Transform> targetRootsOrdered = new();
    private readonly Dictionary<Transform, TargetInfo> targetRoots = new();
    private readonly HashSet<Transform> children = new();
    private readonly List<Transform> childrenBuffer = new();

    /// <summary>The undo/redo history of this gizmo's selection changes and drags.</summary>
    public IUndoRedoStack UndoRedo { get; } = new UndoRedoStack();

    /// <summary>The selected roots in selection order.</summary>
    public IReadOnlyList<Transform> TargetRootsOrdered => targetRootsOrdered;

    public TargetInfo? GetTargetInfo(Transform root) => targetRoots.TryGetValue(root, out var info) ? info : null;

    /// <summary>The first (or, without <see cref="useFirstSelectedAsMain"/>, the last) selected root; none when nothing is selected.</summary>
    public Transform? mainTargetRoot
    {
        get
        {
            if (targetRootsOrdered.Count == 0) return null;
            return useFirstSelectedAsMain ? targetRootsOrdered[0] : targetRootsOrdered[^1];
        }
    }

    /// <summary>True when the object is a selected root or lies under one.</summary>
    public bool IsSelected(Transform target)
    {
        for (var t = target; t is not null; t = t.Parent)
            if (targetRoots.ContainsKey(t)) return true;
        return false;
    }

    // ---- lifecycle ----

    protected override void Awake()
    {
        FindNeighbours();
        CreateMaterials();
        translatingType = transformType;
    }

    protected override void Start()
    {
        // Components added to the controller after this one are there by now.
        FindNeighbours();
        // The engine's development editor would keep left Shift; the app always uses Control.
        ActionKey = KeyCode.LeftControl;
    }

    /// <summary>The camera and the settings panel sit on the same editor controller object, unless linked otherwise.</summary>
    private void FindNeighbours()
    {
        if (!myCamera.IsAlive()) myCamera = GetComponent<Camera>();
        if (!ObjectSetting.IsAlive()) ObjectSetting = GetComponent<ObjectsSettings>();
    }

    protected override void OnEnable() => StartRoutine(ForceUpdatePivotPointAtEndOfFrame());

    protected override void OnDisable()
    {
        if (isTransforming) EndDrag();
        ClearTargets(true);
    }

    protected override void OnDestroy() => ClearAllHighlightedRenderers();

    protected override void Update()
    {
        PruneDestroyedTargets();

        if (!World.Platform.IsMobile)
        {
            if (Input.GetKey(ActionKey))
            {
                if (Input.GetKeyDown(UndoAction))
                {
                    UndoRedo.MaxUndoStored = maxUndoStored;
                    UndoRedo.Undo();
                }
                else if (Input.GetKeyDown(RedoAction))
                {
                    UndoRedo.MaxUndoStored = maxUndoStored;
                    UndoRedo.Redo();
                }
            }
            DeleteObjectByKey();
        }

        SetSpaceAndType();

        bool overComposition = PointerOverComposition();
        if (manuallyHandleGizmo) onCheckForSelectedAxis?.Invoke();
        else if (overComposition) SetNearAxis();
        // Away from the composition no handle is under the pointer, so a press there starts no drag.
        else if (!isTransforming) SetTranslatingAxis(transformType, Axis.None);

        GetTarget(overComposition);

        if (mainTargetRoot is null) return;
        TransformSelected();
    }

    protected override void LateUpdate()
    {
        PruneDestroyedTargets();
        if (mainTargetRoot is null) return;
        if (manuallyHandleGizmo)
        {
            ClearGeometry();
            onDrawCustomGizmo?.Invoke();
        }
        else
        {
            SetAxisInfo();
            SetLines();
        }
    }

    private void SetSpaceAndType()
    {
        if (Input.GetKey(ActionKey)) return;

        if (Input.GetKeyDown(SetMoveType)) transformType = TransformType.Move;
        else if (Input.GetKeyDown(SetRotateType)) transformType = TransformType.Rotate;
        else if (Input.GetKeyDown(SetScaleType)) transformType = TransformType.Scale;
        else if (Input.GetKeyDown(SetAllTransformType)) transformType = TransformType.All;

        if (!isTransforming) translatingType = transformType;

        if (Input.GetKeyDown(SetPivotModeToggle))
        {
            pivot = pivot == TransformPivot.Pivot ? TransformPivot.Center : TransformPivot.Pivot;
            SetPivotPoint();
        }
        if (Input.GetKeyDown(SetCenterTypeToggle))
        {
            centerType = centerType == CenterType.All ? CenterType.Solo : CenterType.All;
            SetPivotPoint();
        }
        if (Input.GetKeyDown(SetSpaceToggle))
            space = space == TransformSpace.Global ? TransformSpace.Local : TransformSpace.Global;
        if (Input.GetKeyDown(SetScaleTypeToggle))
            scaleType = scaleType == ScaleType.FromPoint ? ScaleType.FromPointOffset : ScaleType.FromPoint;

        // Scaling each object about its own position never moves it, whatever the scale type says.
        if (transformType == TransformType.Scale && pivot == TransformPivot.Pivot) scaleType = ScaleType.FromPoint;
    }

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

    // ---- pivot ----

    /// <summary>Puts the pivot on the main target, or at the centre of the targets (by <see cref="centerType"/>).</summary>
    public void SetPivotPoint()
    {
        var main = mainTargetRoot;
        if (main is null || !main.IsAlive()) return;
        if (pivot == TransformPivot.Pivot)
        {
            pivotPoint = main.Position;
            return;
        }
        var total = Vector3.Zero;
        foreach (var root in targetRootsOrdered)
        {
            var info = targetRoots[root];
            info.centerPivotPoint = GetCenter(root, centerType);
            total += info.centerPivotPoint;
        }
        totalCenterPivotPoint = total / targetRootsOrdered.Count;
        pivotPoint = centerType == CenterType.All ? totalCenterPivotPoint : targetRoots[main].centerPivotPoint;
    }

    private System.Collections.IEnumerator ForceUpdatePivotPointAtEndOfFrame()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            ForceUpdatePivotPointCheck();
        }
    }

    /// <summary>Recomputes the pivot when a selected root has moved since the last check (for example through a settings panel).</summary>
    private void ForceUpdatePivotPointCheck()
    {
        if (!forceUpdatePivotPointOnChange || isTransforming || mainTargetRoot is null) return;
        bool recomputed = false;
        foreach (var root in targetRootsOrdered)
        {
            if (!root.IsAlive()) continue;
            var info = targetRoots[root];
            if (!recomputed && info.previousPosition != Vector3.Zero && info.previousPosition != root.Position)
            {
                SetPivotPoint();
                recomputed = true;
            }
        }
        foreach (var root in targetRootsOrdered)
            if (root.IsAlive()) targetRoots[root].previousPosition = root.Position;
    }
}
