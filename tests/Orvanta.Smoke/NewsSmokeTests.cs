/*
 * Shows that news served over HTTP reaches the home screen, using a loopback server in place of a
 * remote one. The server offers a picture and a settings file that points to it; the home screen
 * is loaded with remote settings aimed at that file. Once the picture has arrived, the test opens
 * the popup, checks screenshots of it and closes it again.
 */
using Orvanta.Engine;
using Orvanta.TestServers;
using Orvanta.Library;

namespace Orvanta.Smoke;

[Collection("window")]
public sealed class NewsSmokeTests(WindowFixture window)
{
    /// <summary>
    /// This is the same colour as the bytes 0x22, 0xC0, 0xA0 written into the served picture, so
    /// the two must be changed together.
    /// </summary>
    private static readonly Color PictureColour = Color.FromHex("#22C0A0");

    [Fact]
    public void News_from_a_local_server_show_the_button_and_a_popup_with_the_downloaded_picture()
    {
        using var server = new LoopbackHttpServer();
        var pixels = new byte[64 * 32 * 4];
        for (int i = 0; i < pixels.Length; i += 4) (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (0x22, 0xC0, 0xA0, 255);
        server.Serve("news.png", ImageCodec.EncodePng(64, 32, pixels));
        server.Serve("settings.json", $$"""
            {"isNewsAvailable": true, "NewsPopupTitle": "Ring spectrums are here",
             "NewsPopupDescription": "Wrap your bars around a circle.", "NewsPopupBackgroundURL": "{{server.UrlOf("news.png")}}"}
            """);

        window.Run(host =>
        {
            var world = host.World;
            // The settings source is replaced before the home screen loads, so that the screen's
            // own news lookup goes to the local server.
            world.Services.Set<IRemoteSettings>(new HttpRemoteSettings(world, () => server.UrlOf("settings.json")));
            world.Screens.Load(AppScreens.Home);
            host.Step();
            var news = world.FindObjectOfType<NewsConfig>(includeInactive: true)!;
            // The width of 64 tells the downloaded picture from any other texture the popup may
            // hold until then.
            WindowSteps.StepUntil(host, () => news.PopupBackground!.Texture is Texture2D { Width: 64 });
            Assert.True(news.NewsButton!.ActiveInHierarchy, "the news button is not shown");

            var home = WindowSteps.Shot(host, Path.Combine(window.ShotFolder, "home-news.png"));
            var buttonRect = news.NewsButton.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(WindowSteps.BrightPixels(home, buttonRect) > 20, "the news button's label is not drawn");

            Assert.True(news.NewsButton.GetComponent<Button>()!.Click());
            host.Step(2);
            var popup = WindowSteps.Shot(host, Path.Combine(window.ShotFolder, "news-popup.png"));
            var picture = news.PopupBackground!.ScreenRect;
            // The served picture has one colour throughout, so its centre pixel is enough,
            // whatever size the popup gives it.
            Assert.True(WindowSteps.Near(popup.GetPixel((int)picture.Center.X, (int)picture.Center.Y), PictureColour, 0.05f), "the downloaded picture is not in the popup");
            var title = news.Title!.ScreenRect;
            Assert.True(WindowSteps.BrightPixels(popup, title) > 100, "the popup's title is not drawn");

            Assert.True(world.Find("NewsCloseBtn")!.GetComponent<Button>()!.Click());
            host.Step();
            Assert.Null(world.Find("NewsPopupCard"));
            return 0;
        });
    }
}
