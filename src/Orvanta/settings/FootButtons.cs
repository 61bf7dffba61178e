using System.Numerics;
using Orvanta.Engine;

namespace Orvanta.Settings;

/// <summary>
/// The buttons fixed at the foot of a settings view, outside its scrolling list, so they stay in view
/// however long the list is: "Delete object" across the foot, or beside "Apply" while the view shows it.
/// </summary>
public sealed class FootButtons : Behaviour, ILayoutController
{
    public RectTransform? Delete;
    public RectTransform? Apply;
    public float Height = 36;
    public float Margin = 12;
    public float Gap = 8;

    public void ApplyLayout()
    {
        bool apply = Apply.IsAlive() && Apply.SceneObject.ActiveSelf;
        if (Delete.IsAlive())
            Delete.Anchor(new Vector2(0, 1), new Vector2(apply ? 0.5f : 1, 1), new Vector2(Margin, -Height - Margin), new Vector2(apply ? -Gap / 2 : -Margin, -Margin));
        if (apply)
            Apply!.Anchor(new Vector2(0.5f, 1), new Vector2(1, 1), new Vector2(Gap / 2, -Height - Margin), new Vector2(-Margin, -Margin));
    }
}
