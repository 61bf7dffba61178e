using Orvanta.Engine;

namespace Orvanta.Ui;

/// <summary>A modal box listing menu options; each option runs its action and closes the box.</summary>
public sealed class MenuBox : ModalBox
{
    /// <summary>The name of the template among the app's resources (see <see cref="AppResources.MenuBoxResourceName"/> for a world's own).</summary>
    public const string PrefabResourceName = "Menu Box";

    public static MenuBox Show(World world, IReadOnlyList<string> options, IReadOnlyList<Action> actions, string title = "")
    {
        if (options.Count != actions.Count)
            throw new ArgumentException("MenuBox.Show must be called with an equal number of options and actions.");
        var resources = AppResources.For(world);
        var box = world.Instantiate(resources.Load(resources.MenuBoxResourceName)).GetComponent<MenuBox>()
            ?? throw new InvalidOperationException($"The template \"{resources.MenuBoxResourceName}\" has no MenuBox.");
        box.SetText(null, title);
        box.SetUpButtons(options, actions);
        return box;
    }

    private void SetUpButtons(IReadOnlyList<string> options, IReadOnlyList<Action> actions)
    {
        if (!Button.IsAlive()) return;
        var parent = Button.Transform.Parent;
        for (int i = 0; i < options.Count; i++)
        {
            var copy = World.Instantiate(Button.SceneObject, parent).GetComponent<Button>()!;
            MessageBox.SetLabel(copy, options[i]);
            copy.Clicked += actions[i];
            copy.Clicked += Close;
        }
        Button.SceneObject.SetActive(false);
        World.Destroy(Button.SceneObject);
        Button = null;
    }

    /// <summary>The option buttons, in order.</summary>
    public IReadOnlyList<Button> Options =>
        ButtonParent.IsAlive() ? ButtonParent.Children.Select(c => c.SceneObject.GetComponent<Button>()).OfType<Button>().Where(b => b.IsAlive() && b.SceneObject.ActiveSelf).ToList() : Array.Empty<Button>();
}
