using System.Collections;
using Orvanta.Engine;

namespace Orvanta.Library;

/// <summary>
/// Announces news on the home screen from the remote settings: shows or hides the news button and fills
/// the news popup with a title, a text and a background picture downloaded from a URL in the same settings.
/// </summary>
public sealed class NewsConfig : Behaviour
{
    public const string AvailableKey = "isNewsAvailable";
    public const string TitleKey = "NewsPopupTitle";
    public const string DescriptionKey = "NewsPopupDescription";
    public const string BackgroundUrlKey = "NewsPopupBackgroundURL";
    /// <summary>The home screen's full-screen background, whose picture the popup shows when nothing fresh is downloaded.</summary>
    public const string FullBackgroundName = "Full_BG";

    private static readonly IReadOnlyDictionary<string, string> NoAttributes = new Dictionary<string, string>();

    private bool isNewsAvailable;
    private IRemoteSettings? _service;

    /// <summary>The button giving access to the news popup; shown only when news are available.</summary>
    public SceneObject? NewsButton;
    public Text? Title;
    public Text? Description;
    public RawImage? PopupBackground;
    /// <summary>Wired with the screen; the behaviour does not use it.</summary>
    public Texture? DefaultBackground;
    /// <summary>The picture's download gets the limits of the settings document: at most this long in all (and 16 MiB).</summary>
    public TimeSpan PictureTimeout = HttpRemoteSettings.DefaultTimeout;

    /// <summary>The last value of the "isNewsAvailable" setting.</summary>
    public bool IsNewsAvailable => isNewsAvailable;

    protected override void Awake()
    {
        _service = World.Services.TryGet<IRemoteSettings>();
        if (_service is null) return;
        _service.FetchCompleted += OnFetchCompleted;
        _service.Fetch(NoAttributes, NoAttributes);
    }

    // A destroyed screen's component must not go on taking answers meant for the next one.
    protected override void OnDestroy()
    {
        if (_service is not null) _service.FetchCompleted -= OnFetchCompleted;
    }

    /// <summary>Applies an answer of the remote settings service, while the home screen is the active one.</summary>
    public void OnFetchCompleted(RemoteSettingsResponse response)
    {
        // The answer may come after the user has left the home screen.
        if (Screens.ActiveScreenName != AppScreens.Home) return;
        try
        {
            var settings = response.Settings;
            isNewsAvailable = settings.GetBool(AvailableKey, false);
            Log.Info($"{AvailableKey}: {isNewsAvailable}");
            NewsButton!.SetActive(isNewsAvailable);
            Title!.Value = settings.GetString(TitleKey, "");
            Description!.Value = settings.GetString(DescriptionKey, "");
            if (response.Origin == RemoteSettingsOrigin.Remote)
                StartRoutine(DownloadBackgroundImage(settings.GetString(BackgroundUrlKey, "")));
            else
                PopupBackground!.Texture = World.Find(FullBackgroundName)!.GetComponent<RawImage>()!.Texture;
        }
        catch (Exception)
        {
            // A screen without one of the wired parts (or without "Full_BG") simply shows no news.
        }
    }

    /// <summary>
    /// Downloads the popup's background picture. Only http(s) locations are fetched: the URL comes from the
    /// server and must not make the app read its own files. A failure is logged and keeps the background.
    /// </summary>
    public IEnumerator DownloadBackgroundImage(string url)
    {
        // News without a picture are normal: the popup keeps the one it shows.
        if (url.Length == 0)
        {
            Log.Info("The news come without a picture; the popup keeps its background.");
            yield break;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error($"The news picture location \"{url}\" is not an http(s) URL.");
            yield break;
        }
        // A server that answers a byte at a time must not hold the download open for ever.
        var request = WebRequest.GetTexture(url, WebRequestLimits.PictureWithin(PictureTimeout));
        yield return request;
        if (request.Result is WebRequestResult.ConnectionError or WebRequestResult.ProtocolError or WebRequestResult.DataProcessingError || request.Texture is null)
        {
            Log.Error(request.Error ?? $"The news picture at \"{url}\" could not be loaded.");
            yield break;
        }
        if (PopupBackground.IsAlive()) PopupBackground.Texture = request.Texture;
    }
}
