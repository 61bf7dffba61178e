using Orvanta.Engine;

namespace Orvanta.Ui;

/// <summary>A modal box listing menu options; each option runs its action and closes the box.</summary>
public sealed class MenuBox : ModalBox
{
    public static string PrefabResourceName { get; set; } = "Menu Box";

    public static MenuBox Show(World world, IReadOnlyList<string> options, IReadOnlyList<Action> actions, string title = "")
    {
        if (options.Count != actions.Count)
            throw new ArgumentException("MenuBox.Show must be called with an equal number of options and actions.");
        var box = world.Instantiate(AppResources.For(world).Load(PrefabResourceName)).GetComponent<MenuBox>()
            ?? throw new InvalidOperationException($"The template \"{PrefabResourceName}\" has no MenuBox.");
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
