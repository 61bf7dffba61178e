using Orvanta.Engine;

namespace Orvanta.Ui;

/// <summary>A short notice that shows for a while and goes away by itself, drawn in the app near the bottom.</summary>
public static class SimpleToast
{
    public enum ToastLength { LENGTH_SHORT = 0, LENGTH_LONG = 1 }

    /// <summary>How long each length shows, in seconds of real time.</summary>
    public const float ShortSeconds = 2f, LongSeconds = 3.5f;

    /// <summary>Shows <paramref name="text"/>; a missing text shows nothing.</summary>
    public static void MakeToast(World world, string? text, ToastLength toastLength)
    {
        if (string.IsNullOrEmpty(text)) return;
        ToastOverlay.For(world).Show(text, toastLength == ToastLength.LENGTH_LONG ? LongSeconds : ShortSeconds);
    }
}

/// <summary>Draws the current toast in a rounded label over everything; each new toast replaces the one showing.</summary>
public sealed class ToastOverlay : Behaviour
{
    public const string ObjectName = "Toast";
    private Text? _label;
    private double _hideAt;

    public string? CurrentText => _label.IsAlive() && SceneObject.ActiveSelf ? _label.Value : null;

    /// <summary>The area the toast stands at the bottom of: the last shown <see cref="ToastArea"/> when it was shown; the window without one.</summary>
    public RectTransform? Area { get; private set; }

    private const float Width = 520, Height = 48, Above = 24;

    public static ToastOverlay For(World world)
    {
        var existing = world.FindObjectOfType<ToastOverlay>(includeInactive: true);
        if (existing.IsAlive()) return existing;
        var root = world.CreateObject(ObjectName);
        PlaceAtWindowBottom(root.AddComponent<RectTransform>());
        root.AddComponent<Canvas>().SortingOrder = AppResources.ModalSortingOrder + 1;
        var background = root.AddComponent<Image>();
        background.Color = new Color(0.12f, 0.12f, 0.12f, 0.9f);
        background.Rounding = 20;
        background.RaycastTarget = false;
        var overlay = root.AddComponent<ToastOverlay>();
        var label = world.CreateObject("Text", root.Transform);
        label.AddComponent<RectTransform>().Stretch(16, 0, 16, 0);
        overlay._label = label.AddComponent<Text>();
        overlay._label.Alignment = TextAnchor.MiddleCenter;
        overlay._label.Color = Color.White;
        root.SetActive(false);
        return overlay;
    }

    public void Show(string text, float seconds)
    {
        if (_label.IsAlive()) _label.Value = text;
        _hideAt = World.Time.RealtimeSinceStartup + seconds;
        Area = null;
        foreach (var area in World.FindObjectsOfType<ToastArea>())
            if (area.IsActiveAndEnabled) Area = area.GetComponent<RectTransform>();
        SceneObject.SetActive(true);
        Place();
    }

    protected override void Update()
    {
        if (World.Time.RealtimeSinceStartup >= _hideAt) SceneObject.SetActive(false);
    }

    private static void PlaceAtWindowBottom(RectTransform rect) => rect.Anchor(new(0.5f, 1), new(0.5f, 1), new(-Width / 2, -120), new(Width / 2, -120 + Height));

    // Followed each frame, as the area moves with the window's size.
    protected override void LateUpdate() => Place();

    private void Place()
    {
        if (GetComponent<RectTransform>() is not { } rect) return;
        if (!Area.IsAlive())
        {
            PlaceAtWindowBottom(rect);
            return;
        }
        var r = Area.ScreenRect;
        float width = MathF.Min(Width, r.Width - 2 * Above), x = r.X + (r.Width - width) / 2, y = r.YMax - Above - Height;
        rect.Anchor(System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, new(x, y), new(x + width, y + Height));
    }
}

/// <summary>Marks the area toasts stand at the bottom of while it is shown (the editor's composition, the library's list).</summary>
public sealed class ToastArea : Behaviour;
