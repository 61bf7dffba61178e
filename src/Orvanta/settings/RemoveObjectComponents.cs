using Orvanta.Engine;
using Orvanta.Gizmo;

namespace Orvanta.Settings;

/// <summary>
/// The remove button of the scale-effect section: takes the scale effect off the selected object and
/// hides the section it sits in. The object keeps the scale the effect gave it last.
/// </summary>
public sealed class RemoveObjectComponents : Behaviour
{
    public TransformGizmo? transformGizmo;

    protected override void Start()
    {
        // The editor's gizmo is added after the panel is built; take it then.
        if (!transformGizmo.IsAlive()) transformGizmo = World.FindObjectOfType<TransformGizmo>();
    }

    public void RemoveScaleEffect()
    {
        var effect = ObjectKinds.ScaleEffectOf(transformGizmo.IsAlive() ? transformGizmo.SelectedTarget : null);
        if (effect is null) return;
        World.Destroy(effect);
        var section = Transform.Parent?.SceneObject;
        if (section.IsAlive()) section.SetActive(false);
    }
}
