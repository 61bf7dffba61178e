using System.Collections;
using Orvanta.Engine;

namespace Orvanta.Library;

/// <summary>Runs the loading screen: loads a screen in place of the open ones and shows its progress in percent.</summary>
public sealed class LevelLoader : Behaviour
{
    public Slider? LoadingSlider;

    protected override void Start() => LoadLevel(AppScreens.Main);

    public void LoadLevel(string sceneName) => StartRoutine(LoadRoutine(sceneName));

    /// <summary>The slider value for an engine progress: the engine stops at 0.9 until the screen is shown, so 0.9 reads as 100.</summary>
    public static float SliderValueFor(float engineProgress)
    {
        double progress = Math.Clamp(engineProgress / 0.9, 0.0, 1.0);
        return (float)Math.Round(progress * 100.0, MidpointRounding.ToEven);
    }

    private IEnumerator LoadRoutine(string sceneName)
    {
        var operation = Screens.LoadAsync(sceneName);
        while (!operation.IsDone)
        {
            if (LoadingSlider.IsAlive()) LoadingSlider.Value = SliderValueFor(operation.Progress);
            yield return null;
        }
    }
}
