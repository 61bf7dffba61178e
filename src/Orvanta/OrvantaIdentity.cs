using Orvanta.Engine;

namespace Orvanta;

/// <summary>The app's identity, handed to the engine at start: its name, its data folder and its environment variables.</summary>
public static class OrvantaIdentity
{
    public static readonly AppIdentity Value = new("Orvanta", "Orvanta", "ORVANTA_");
}
