namespace Orvanta.Gizmo;

/// <summary>Whether handles follow the world axes or the main target's own axes.</summary>
public enum TransformSpace { Global, Local }

/// <summary>Which handles the gizmo shows; also the kind of the drag in progress.</summary>
public enum TransformType { Move, Rotate, Scale, All }

/// <summary>Where the handles sit: on the main target, or at the centre of all targets.</summary>
public enum TransformPivot { Pivot, Center }

/// <summary>How an object's centre is found: from its whole tree's bounds, or its own renderer only.</summary>
public enum CenterType { All, Solo }

/// <summary>How scaling about a centre pivot moves objects: in their parent's units, or in their own turned and scaled frame.</summary>
public enum ScaleType { FromPoint, FromPointOffset }

public enum Axis { None, X, Y, Z, Any }
