using System.Numerics;

namespace Orvanta;

/// <summary>
/// Where the editor camera and the composition's parent stand. The camera looks along +Z from the
/// origin; added spectrums land 100 units in front of it and texts and images 200 units, where the
/// templates are sized to fit the composition view.
/// </summary>
public static class EditorStage
{
    public static readonly Vector3 CameraPosition = Vector3.Zero;
    public const float CameraFieldOfView = 60f;
    public const float CameraFarClip = 2000f;
    public static readonly Vector3 ParentPosition = new(0, 0, 400);
}
