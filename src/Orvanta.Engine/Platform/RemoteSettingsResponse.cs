namespace Orvanta.Engine;

/// <summary>One answer of the remote settings service: its origin and the settings it carries.</summary>
public sealed record RemoteSettingsResponse(RemoteSettingsOrigin Origin, RemoteSettingsValues Settings);
