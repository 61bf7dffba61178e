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
/// The selection set, the outline, the handle layout, the drag in progress and the drawing are
/// collaborators of their own; this component holds the settings and keys and routes each frame to them.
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
    public bool isTransforming => _drag.IsActive;
    public Vector3 pivotPoint;
    public Vector3 totalCenterPivotPoint;
    public Axis nearAxis { get; private set; } = Axis.None;
    public Axis PlaneAxis { get; private set; } = Axis.None;
    public TransformType translatingType;

    private readonly GizmoSelection _selection = new();
    private readonly SelectionHighlight _highlight = new();
    private readonly HandleLayout _layout;
    private readonly HandleDrag _drag;
    private readonly HandleDrawer _drawer;
    private readonly GizmoShortcuts _shortcuts;
    private readonly PointerPicking _picking;
    private readonly PivotFollower _pivotFollower;

    public TransformGizmo()
    {
        _layout = new HandleLayout(this);
        _drag = new HandleDrag(this);
        _drawer = new HandleDrawer(this);
        _shortcuts = new GizmoShortcuts(this);
        _picking = new PointerPicking(this);
        _pivotFollower = new PivotFollower(this);
    }

    /// <summary>The undo/redo history of this gizmo's selection changes and drags.</summary>
    public IUndoRedoStack UndoRedo { get; } = new UndoRedoStack();

    /// <summary>The selected roots in selection order.</summary>
    public IReadOnlyList<Transform> TargetRootsOrdered => _selection.Roots;

    internal GizmoSelection Selection => _selection;

    public TargetInfo? GetTargetInfo(Transform root) => _selection.InfoOf(root);

    /// <summary>The first (or, without <see cref="useFirstSelectedAsMain"/>, the last) selected root; none when nothing is selected.</summary>
    public Transform? MainTargetRoot => _selection.Main(useFirstSelectedAsMain);

    /// <summary>True when the object is a selected root or lies under one.</summary>
    public bool IsSelected(Transform target) => _selection.Covers(target);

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

    protected override void OnEnable() => StartRoutine(_pivotFollower.EveryFrameEnd());

    protected override void OnDisable()
    {
        if (isTransforming) EndDrag();
        ClearTargets(true);
    }

    protected override void OnDestroy() => _highlight.Clear();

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
            _shortcuts.UndoRedoKeys(Input);
            DeleteObjectByKey();
        }

        _shortcuts.ModeKeys(Input);

        bool overComposition = _picking.PointerOverComposition();
        if (manuallyHandleGizmo) onCheckForSelectedAxis?.Invoke();
        else if (overComposition) SetNearAxis();
        // Away from the composition no handle is under the pointer, so a press there starts no drag.
        else if (!isTransforming) SetTranslatingAxis(transformType, Axis.None);

        _picking.Pick(overComposition);

        if (MainTargetRoot is null) return;
        TransformSelected();
    }

    protected override void LateUpdate()
    {
        PruneDestroyedTargets();
        if (MainTargetRoot is null) return;
        if (manuallyHandleGizmo)
        {
            ClearGeometry();
            onDrawCustomGizmo?.Invoke();
        }
        else
        {
            _layout.UpdateFrame(MainTargetRoot);
            _layout.BuildGeometry(myCamera!);
        }
    }

    // ---- materials and drawing ----

    public const string LinesShaderName = "Custom/Lines";
    public const string OutlineShaderName = "Custom/Outline";

    /// <summary>Shapes are drawn with the host's overlay (its material uses "Custom/Lines"); none when the host draws nothing.</summary>
    private IOverlayDrawing? _overlay;
    public Material? LineMaterial { get; private set; }
    public Material? OutlineMaterial { get; private set; }

    /// <summary>The renderers drawn with the selection outline.</summary>
    public IReadOnlyCollection<Renderer> HighlightedRenderers => _highlight.Renderers;

    /// <summary>The overlay and the outline belong to the world, so every gizmo in it shares one material of each.</summary>
    private void CreateMaterials()
    {
        _overlay = World.Services.TryGet<IOverlayDrawing>();
        var highlighter = World.Services.TryGet<IHighlighter>();
        LineMaterial = _overlay?.LineMaterial ?? new Material(LinesShaderName);
        OutlineMaterial = highlighter?.OutlineMaterial ?? new Material(OutlineShaderName);
        _highlight.Use(highlighter, OutlineMaterial);
    }

    protected override void OnAfterRender()
    {
        if (_overlay is null || MainTargetRoot is null || !myCamera.IsAlive()) return;
        _drawer.Draw(_overlay);
    }

    /// <summary>
    /// The centre of an object: of the bounds of all its renderers and its children's (<c>All</c>), or of
    /// its own renderer (<c>Solo</c>); its position when there is no renderer to measure.
    /// </summary>
    public Vector3 GetCenter(Transform target, CenterType type) => _highlight.CenterOf(target, type);

    // ---- pivot ----

    /// <summary>Puts the pivot on the main target, or at the centre of the targets (by <see cref="centerType"/>).</summary>
    public void SetPivotPoint()
    {
        var main = MainTargetRoot;
        if (main is null || !main.IsAlive()) return;
        if (pivot == TransformPivot.Pivot)
        {
            pivotPoint = main.Position;
            return;
        }
        var total = Vector3.Zero;
        foreach (var root in _selection.Roots)
        {
            var info = _selection[root];
            info.centerPivotPoint = GetCenter(root, centerType);
            total += info.centerPivotPoint;
        }
        totalCenterPivotPoint = total / _selection.Count;
        pivotPoint = centerType == CenterType.All ? totalCenterPivotPoint : _selection[main].centerPivotPoint;
    }
}
