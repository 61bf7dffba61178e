using System.Numerics;
using Orvanta.Engine;
using Orvanta.Export;
using Orvanta.Scene;
using Orvanta.Settings;

namespace Orvanta.Gizmo;

/// <summary>
/// The editor's selection and manipulation tool. A pointer press selects scene objects (with
/// modifiers to add or remove); move arrows, rotation rings and scale boxes around the selection turn
/// drags into translations, rotations and scalings. Every selection change and every finished drag
/// is an entry on the undo stack. The object settings panel edits <see cref="SelectedTarget"/>.
/// This file holds the settings, keys and the pivot; the selection, the handles, the drags and the drawing live in the other parts.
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

    /// <summary>While a video is made the composition holds still: no key, press or undo reaches it.</summary>
    public bool IsHeldForExport =>
        GetComponent<VideoRenderer>() is { IsBusy: true } || GetComponent<RecordCam>() is { IsRecording: true };

    protected override void Update()
    {
        PruneDestroyedTargets();
        if (IsHeldForExport)
        {
            if (!isTransforming) SetTranslatingAxis(transformType, Axis.None);
            return;
        }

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
