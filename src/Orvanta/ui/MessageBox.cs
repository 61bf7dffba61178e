using Orvanta.Engine;

namespace Orvanta.Ui;

/// <summary>A modal box with a message, an optional title and a set of buttons; reports the pressed button.</summary>
public sealed class MessageBox : ModalBox
{
    /// <summary>The name of the template among the app's resources (see <see cref="AppResources.MessageBoxResourceName"/> for a world's own).</summary>
    public const string PrefabResourceName = "Message Box";

    private static readonly (string Label, DialogResult Result)[][] Sets =
    {
        new[] { ("OK", DialogResult.OK) },
        new[] { ("OK", DialogResult.OK), ("Cancel", DialogResult.Cancel) },
        new[] { ("Yes", DialogResult.Yes), ("No", DialogResult.No) },
        new[] { ("Yes", DialogResult.Yes), ("No", DialogResult.No), ("Cancel", DialogResult.Cancel) },
        new[] { ("Retry", DialogResult.Retry), ("Cancel", DialogResult.Cancel) },
        new[] { ("Abort", DialogResult.Abort), ("Retry", DialogResult.Retry), ("Ignore", DialogResult.Ignore) },
    };

    /// <summary>The result to report; <see cref="DialogResult.Yes"/> until a button sets it.</summary>
    public DialogResult Result { get; set; } = DialogResult.Yes;

    public Action<DialogResult>? OnFinished { get; set; }

    public static MessageBox Show(World world, string message, string? title = null, Action<DialogResult>? onFinished = null, MessageBoxButtons buttons = MessageBoxButtons.OK)
    {
        var resources = AppResources.For(world);
        var box = world.Instantiate(resources.Load(resources.MessageBoxResourceName)).GetComponent<MessageBox>()
            ?? throw new InvalidOperationException($"The template \"{resources.MessageBoxResourceName}\" has no MessageBox.");
        box.OnFinished = onFinished;
        box.SetUpButtons(buttons);
        box.SetText(message, title);
        // A notice with one button closes with Enter (or Escape), as its button would.
        if (buttons == MessageBoxButtons.OK) box.SceneObject.AddComponent<DialogKeys>().Box = box;
        return box;
    }

    public static MessageBox Show(World world, string message, Action<DialogResult>? onFinished, MessageBoxButtons buttons = MessageBoxButtons.OK) =>
        Show(world, message, null, onFinished, buttons);

    /// <summary>The template's button becomes the first; copies of it follow under the same parent, in order.</summary>
    private void SetUpButtons(MessageBoxButtons buttons)
    {
        if (!Button.IsAlive() || (int)buttons < 0 || (int)buttons >= Sets.Length) return;
        var set = Sets[(int)buttons];
        var localize = AppResources.For(World).Localize;
        var all = new Button[set.Length];
        all[0] = Button;
        for (int i = 1; i < set.Length; i++)
            all[i] = World.Instantiate(Button.SceneObject, Button.Transform.Parent).GetComponent<Button>()!;
        for (int i = 0; i < set.Length; i++)
        {
            var result = set[i].Result;
            SetLabel(all[i], localize(set[i].Label));
            all[i].Clicked += () =>
            {
                Result = result;
                Close();
            };
        }
    }

    internal static void SetLabel(Button button, string label)
    {
        var text = button.SceneObject.GetComponentInChildren<Text>(includeInactive: true);
        if (text is not null) text.Value = label;
    }

    /// <summary>The button labels, in order (for tests and tools).</summary>
    public IReadOnlyList<Button> Buttons =>
        ButtonParent.IsAlive() ? ButtonParent.Children.Select(c => c.SceneObject.GetComponent<Button>()).OfType<Button>().Where(b => b.IsAlive()).ToList() : Array.Empty<Button>();

    protected override string LocalizeText(string text)
    {
        var resources = AppResources.For(World);
        return resources.LocalizeTitleAndMessage ? resources.Localize(text) : text;
    }

    /// <summary>Reports the result to the on-finish callback, then closes.</summary>
    public override void Close()
    {
        if (IsClosed) return;
        OnFinished?.Invoke(Result);
        base.Close();
    }
}
