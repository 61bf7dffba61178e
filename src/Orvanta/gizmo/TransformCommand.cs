using System.Numerics;
using Orvanta.Engine;

namespace Orvanta.Gizmo;

/// <summary>A placement: world position, world rotation, local scale.</summary>
// The three values keep the lower-case names the design gives them (see NamingExceptions.cs).
#pragma warning disable IDE1006
public readonly record struct TransformValues(Vector3 position, Quaternion rotation, Vector3 scale)
#pragma warning restore IDE1006
{
    public static TransformValues Of(Transform transform) => new(transform.Position, transform.Rotation, transform.LocalScale);

    public void ApplyTo(Transform transform)
    {
        transform.Position = position;
        transform.Rotation = rotation;
        transform.LocalScale = scale;
    }
}

/// <summary>
/// One object's placement before and after a drag. It captures the old values when created and the
/// new ones when <see cref="StoreNewTransformValues"/> is called at the end of the drag.
/// </summary>
public sealed class TransformCommand : ICommand
{
    private readonly TransformGizmo _gizmo;
    private readonly Transform _target;
    private readonly TransformValues _oldValues;
    private TransformValues _newValues;

    public TransformCommand(TransformGizmo gizmo, Transform target)
    {
        _gizmo = gizmo;
        _target = target;
        _oldValues = TransformValues.Of(target);
        _newValues = _oldValues;
    }

    public Transform Target => _target;
    public TransformValues OldValues => _oldValues;
    public TransformValues NewValues => _newValues;

    public void StoreNewTransformValues() => _newValues = TransformValues.Of(_target);

    public void Execute() => Apply(_newValues);
    public void UnExecute() => Apply(_oldValues);

    private void Apply(TransformValues values)
    {
        if (!_target.IsAlive()) return;
        values.ApplyTo(_target);
        _gizmo.SetPivotPoint();
    }
}
