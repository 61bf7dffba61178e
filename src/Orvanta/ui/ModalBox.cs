using Orvanta.Engine;

namespace Orvanta.Ui;

/// <summary>
/// A box drawn in the app over everything else, with a title, a message and buttons. It lays itself out
/// to its texts once, at the first fixed update after it is shown.
/// </summary>
public class ModalBox : Behaviour
{
    public Text? Title;
    public Text? Message;
    /// <summary>The template's one button; further buttons are copies of it.</summary>
    public Button? Button;
    /// <summary>The box's rectangle, with a vertical layout group.</summary>
    public RectTransform? Panel;

    protected Transform? buttonParent;
    protected bool isSetUp;
    private bool _closed;

    public Transform? ButtonParent => buttonParent;
    public bool IsSetUp => isSetUp;

    /// <summary>Shows the texts: an empty or missing title or message removes its line from the box.</summary>
    public void SetText(string? message, string? title)
    {
        buttonParent = Button.IsAlive() ? Button.Transform.Parent : null;
        Title = Show(Title, title);
        Message = Show(Message, message);
    }

    private Text? Show(Text? line, string? value)
    {
        if (!line.IsAlive()) return null;
        if (string.IsNullOrEmpty(value))
        {
            line.SceneObject.SetActive(false);
            World.Destroy(line.SceneObject);
            return null;
        }
        line.Value = LocalizeText(value);
        return line;
    }

    /// <summary>How the box passes its title and message on; unchanged here.</summary>
    protected virtual string LocalizeText(string text) => text;

    /// <summary>Removes the box from the scene.</summary>
    public virtual void Close()
    {
        if (_closed) return;
        _closed = true;
        World.Destroy(SceneObject);
    }

    protected bool IsClosed => _closed;

    protected override void FixedUpdate()
    {
        if (isSetUp) return;
        isSetUp = true;
        Layout();
    }

    /// <summary>Sizes the lines and buttons to their texts and the panel to its contents.</summary>
    public void Layout()
    {
        if (Title.IsAlive()) MinHeight(Title.SceneObject).MinHeight = TextHeights.Preferred(Title);
        if (Message.IsAlive())
        {
            float height = TextHeights.Preferred(Message);
            MinHeight(Message.SceneObject).MinHeight = height;
            if (height < 20) Message.Alignment = TextAnchor.UpperCenter;
        }
        if (buttonParent.IsAlive())
        {
            foreach (var child in buttonParent.Children)
            {
                var text = child.SceneObject.GetComponentInChildren<Text>(includeInactive: true);
                var element = child.SceneObject.GetComponent<LayoutElement>();
                if (text is not null && element is not null) element.MinHeight = TextHeights.Preferred(text) + 10;
            }
            buttonParent.SceneObject.GetComponent<VerticalLayoutGroup>()?.Arrange();
        }
        if (Panel.IsAlive() && Panel.SceneObject.GetComponent<VerticalLayoutGroup>() is { } group)
        {
            group.Arrange();
            var size = new System.Numerics.Vector2(Panel.Width, group.ContentHeight);
            Panel.Anchor(new(0.5f, 0.5f), new(0.5f, 0.5f), -size / 2, size / 2);
        }
    }

    private static LayoutElement MinHeight(SceneObject obj) => obj.GetComponent<LayoutElement>() ?? obj.AddComponent<LayoutElement>();
}
