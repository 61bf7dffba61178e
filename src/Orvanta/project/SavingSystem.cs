using Orvanta.Engine;

namespace Orvanta.Project;

/// <summary>The save controller of the editor. It keeps the picture now shown on the background, which a save writes into the project.</summary>
public sealed class SavingSystem : Behaviour
{
    /// <summary>The background picture last loaded by the background settings; null while none was loaded.</summary>
    public Texture2D? BackgroundImageTexture;
}
