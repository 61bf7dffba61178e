using Orvanta.Engine;

namespace Orvanta.Ui;

/// <summary>Checks on the controls and objects the editor works with, failing with a message that names the missing part.</summary>
internal static class EditorControls
{
    public static InvalidOperationException MissingPart(SceneObject obj, string component) =>
        new($"The object \"{obj.Name}\" has no {component}.");

    public static T Required<T>(T? control, string name) where T : EngineObject =>
        control.IsAlive() ? control : throw new InvalidOperationException($"The control {name} is not set.");

    public static void SetShown(SceneObject? view, bool shown)
    {
        if (view.IsAlive()) view.SetActive(shown);
    }
}
