using Orvanta.Engine;

namespace Orvanta;

/// <summary>The app's identity, handed to the engine at start: its name, its data folder and its environment variables.</summary>
public static class OrvantaIdentity
{
    public static readonly AppIdentity Value = new("Orvanta", "Orvanta", "ORVANTA_");

    /// <summary>Names the app to the engine's outside programs (the decoder's ffmpeg), once, before anything loads.</summary>
    public static void HandToEngine() => ToolEnvironment.Use(Value);
}
