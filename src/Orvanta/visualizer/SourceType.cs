namespace Orvanta.Visualizer;

/// <summary>Where a spectrum visualizer takes its spectrum from.</summary>
public enum SourceType
{
    AudioSource = 0,
    AudioListener = 1,
    MicrophoneInput = 2,
    StereoMix = 3,
    Custom = 4,
}
