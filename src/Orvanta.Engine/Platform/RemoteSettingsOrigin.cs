namespace Orvanta.Engine;

/// <summary>Where an answer of the remote settings service came from.</summary>
public enum RemoteSettingsOrigin
{
    /// <summary>Neither the server nor a cached answer: every read gives its default.</summary>
    Default = 0,
    /// <summary>The last good answer, kept on disk, because the server could not be reached.</summary>
    Cached = 1,
    /// <summary>Fresh from the server.</summary>
    Remote = 2,
}
