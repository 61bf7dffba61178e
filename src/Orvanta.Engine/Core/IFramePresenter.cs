namespace Orvanta.Engine;

/// <summary>What a host draws with: the world calls it once per frame between the late updates and the end of the frame.</summary>
public interface IFramePresenter
{
    /// <summary>Clears the frame and draws what the cameras see.</summary>
    void DrawScene(World world);
    /// <summary>Draws the controls over the scene and shows the frame.</summary>
    void FinishFrame(World world);
}
