namespace Orvanta.Engine;

/// <summary>
/// Application settings published on a server, so behaviour can change without a new release. A fetch
/// runs off the frame loop; its answer arrives on the main thread through <see cref="FetchCompleted"/>.
/// </summary>
public interface IRemoteSettings
{
    /// <summary>Raised on the main thread, after the frame in which the answer became ready.</summary>
    event Action<RemoteSettingsResponse>? FetchCompleted;

    /// <summary>The settings of the latest answer (empty before the first one): typed reads with defaults.</summary>
    RemoteSettingsValues AppSettings { get; }

    /// <summary>Asks for the current settings; the attributes describe the user and the app to the server.</summary>
    void Fetch(IReadOnlyDictionary<string, string> userAttributes, IReadOnlyDictionary<string, string> appAttributes);
}
