using System.Numerics;
using Orvanta.Engine;
using Orvanta.Library;
using Orvanta.Ui;

namespace Orvanta.Screens;

/// <summary>
/// The home screen's full-screen background "Full_BG", the news button and the news popup (picture, title,
/// text, close button), with the <see cref="NewsConfig"/> that fills them from the remote settings.
/// </summary>
public static class HomeNewsBuilder
{
    public const string NewsButtonName = "NewsBtn";
    public const string PopupName = "NewsPopup";
    public const float CardWidth = 600, CardHeight = 440;
    public const float CardRaise = 40;
    public const int PopupSortingOrder = 20;

    /// <summary>The full-screen picture behind the home screen; build it first so it lies under everything.</summary>
    public static RawImage Background(UIBuilder ui, Transform canvas)
    {
        var obj = ui.Node(NewsConfig.FullBackgroundName, canvas);
        obj.GetComponent<RectTransform>()!.Stretch();
        var raw = obj.AddComponent<RawImage>();
        raw.Texture = HomeBackdrop.For(ui.World);
        raw.RaycastTarget = false;
        obj.AddComponent<CoverTexture>();
        return raw;
    }

    /// <summary>The news button (hidden until news are announced) and the popup it opens.</summary>
    public static NewsConfig News(UIBuilder ui, Transform canvas)
    {
        var button = ui.Button(NewsButtonName, canvas, "News", UIBuilder.ButtonColor, 16);
        ((Image)button.EffectiveTargetGraphic!).Rounding = 6;
        button.Rect.Anchor(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-140, 20), new Vector2(-20, 60));
        button.Transform.Find("Text")!.SceneObject.GetComponent<RectTransform>()!.Stretch(22, 0, 4, 0);
        var badge = ui.Panel("NewsBadge", button.Transform, UIBuilder.Active);
        badge.Rounding = 4;
        badge.RaycastTarget = false;
        badge.Rect.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(18, -4), new Vector2(26, 4));
        button.SceneObject.SetActive(false);

        var popup = ui.Canvas(PopupName, PopupSortingOrder);
        // The shade takes every press behind the card, so the home screen's buttons stay still while it is open.
        ui.Panel("NewsPopupShade", popup.Transform, new Color(0, 0, 0, 0.7f)).Rect.Stretch();
        var card = ui.Panel("NewsPopupCard", popup.Transform, UIBuilder.PanelColor);
        card.Rounding = 10;
        // A little above the middle, so the card covers the home screen's title instead of cutting through it.
        card.Rect.Anchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-CardWidth / 2, -CardHeight / 2 - CardRaise), new Vector2(CardWidth / 2, CardHeight / 2 - CardRaise));

        var picture = ui.Node("NewsPopupBackground", card.Transform);
        picture.GetComponent<RectTransform>()!.Anchor(Vector2.Zero, new Vector2(1, 0), new Vector2(12, 12), new Vector2(-12, 232));
        var background = picture.AddComponent<RawImage>();
        // Until news bring a picture of their own, the popup shows the home screen's.
        background.Texture = HomeBackdrop.For(ui.World);
        background.RaycastTarget = false;
        picture.AddComponent<CoverTexture>();

        var title = ui.Label("NewsPopupTitle", card.Transform, "", 22);
        title.Rect.Anchor(Vector2.Zero, new Vector2(1, 0), new Vector2(24, 246), new Vector2(-24, 278));
        // The text scrolls inside the card when it is longer than the room under the title.
        var textArea = ui.Node("NewsPopupDescriptionArea", card.Transform);
        textArea.GetComponent<RectTransform>()!.Anchor(Vector2.Zero, Vector2.One, new Vector2(12, 282), new Vector2(-12, -62));
        var (_, textList) = ui.ScrollList("NewsPopupDescriptionScroll", textArea.Transform, spacing: 0, padding: 12);
        var description = ui.Label("NewsPopupDescription", textList, "", 15, TextAnchor.UpperLeft, UIBuilder.DimText);
        description.Wrap = true;
        description.Rect.SetRect(0, 0, 100, 20);
        description.AddComponent<LayoutElement>();
        description.AddComponent<WrappedTextHeight>();

        var close = ui.Button("NewsCloseBtn", card.Transform, "Close", UIBuilder.Active, 16, () => popup.SetActive(false));
        ((Image)close.EffectiveTargetGraphic!).Rounding = 6;
        close.Rect.Anchor(Vector2.One, Vector2.One, new Vector2(-144, -56), new Vector2(-24, -20));
        popup.SetActive(false);
        button.Clicked += () => popup.SetActive(true);

        var news = ui.Node("News", canvas).AddComponent<NewsConfig>();
        news.NewsButton = button.SceneObject;
        news.Title = title;
        news.Description = description;
        news.PopupBackground = background;
        news.DefaultBackground = HomeBackdrop.For(ui.World);
        return news;
    }
}
