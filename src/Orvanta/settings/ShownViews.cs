using Orvanta.Engine;

namespace Orvanta.Settings;

/// <summary>Which of the side panel's views were shown at a moment, to show exactly those again later.</summary>
public readonly struct ShownViews
{
    private readonly (SceneObject View, bool Shown)[] _views;

    private ShownViews((SceneObject, bool)[] views) => _views = views;

    public static ShownViews Of(ObjectsSettings? settings)
    {
        if (settings is null) return new ShownViews(Array.Empty<(SceneObject, bool)>());
        var views = new[] { settings.AddObjectsView, settings.ObjectSettingsView, settings.BackgroundSettingsView, settings.ExportView };
        return new ShownViews(views.Where(v => v.IsAlive()).Select(v => (v!, v!.ActiveSelf)).ToArray());
    }

    public void Restore()
    {
        foreach (var (view, shown) in _views ?? Array.Empty<(SceneObject, bool)>())
            if (view.IsAlive()) view.SetActive(shown);
    }
}
