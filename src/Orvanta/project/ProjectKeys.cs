namespace Orvanta.Project;

/// <summary>
/// The keys of a project's key file, shared by the save and the load. Per-object keys are a prefix
/// followed by the object's position in its registry list, in decimal.
/// </summary>
public static class ProjectKeys
{
    public const string ProjectName = "ProjectName";
    public const string SingleBackgroundColor = "SingleBackgroundColor";
    public const string IsBackgroundGradientEnabled = "IsBackgroundGradientEnabled";
    public const string TopGradientBackgroundColor = "TopGradientBackgroundColor";
    public const string BottomGradientBackgroundColor = "BottomGradientBackgroundColor";
    public const string LeftGradientBackgroundColor = "LeftGradientBackgroundColor";
    public const string RightGradientBackgroundColor = "RightGradientBackgroundColor";
    public const string GradientBackgroundOffsetVertical = "GradientBackgroundOffsetVertical";
    public const string GradientBackgroundOffsetHorizontal = "GradientBackgroundOffsetHorizontal";
    public const string MainAudioFileName = "MainAudioFileName";
    public const string BackgroundEffects = "BackgroundEffects";
    public const string SpectrumsCount = "SpectrumsCount";
    public const string TextsCount = "TextsCount";
    public const string ImagesCount = "ImagesCount";

    public static string Spectrum(int i) => "Spectrum" + i;
    public static string SpectrumScaleEffect(int i) => "SpectrumScaleEffect" + i;
    public static string SpectrumTransform(int i) => "SpectrumTransform" + i;
    /// <summary>Yes when spectrum <paramref name="i"/> shows a picture of its own on its bars (<see cref="BarPictureFile"/>); absent otherwise.</summary>
    public static string SpectrumBarPicture(int i) => "SpectrumBarPicture" + i;
    public static string Text(int i) => "Text" + i;
    public static string TextFont(int i) => "TextFont" + i;
    public static string TextColor(int i) => "TextColor" + i;
    public static string TextScaleEffect(int i) => "TextScaleEffect" + i;
    public static string TextTransform(int i) => "TextTransform" + i;
    public static string ImageColor(int i) => "ImageColor" + i;
    public static string ImageScaleEffect(int i) => "ImageScaleEffect" + i;
    public static string ImageTransform(int i) => "ImageTransform" + i;

    // Layers and looks added later, each group with a count key of its own; a project that never used a
    // group has none of its keys.
    public const string WaveformsCount = "WaveformsCount";
    public const string ProgressBarsCount = "ProgressBarsCount";
    /// <summary>How many spectrums have their peak caps and glow stored.</summary>
    public const string SpectrumLooksCount = "SpectrumLooksCount";
    /// <summary>How many texts have their "Fill from the track" switch stored.</summary>
    public const string TrackTextsCount = "TrackTextsCount";

    public static string Waveform(int i) => "Waveform" + i;
    public static string WaveformGlow(int i) => "WaveformGlow" + i;
    public static string WaveformScaleEffect(int i) => "WaveformScaleEffect" + i;
    public static string WaveformTransform(int i) => "WaveformTransform" + i;
    public static string ProgressBar(int i) => "ProgressBar" + i;
    public static string ProgressBarScaleEffect(int i) => "ProgressBarScaleEffect" + i;
    public static string ProgressBarTransform(int i) => "ProgressBarTransform" + i;
    public static string SpectrumPeakCaps(int i) => "SpectrumPeakCaps" + i;
    public static string SpectrumGlow(int i) => "SpectrumGlow" + i;
    public static string TextFillFromTrack(int i) => "TextFillFromTrack" + i;

    /// <summary>The picture file of image object <paramref name="i"/>, inside the project's media folder.</summary>
    public static string ImageFile(int i) => "Image" + i + ".png";

    /// <summary>The bar picture of spectrum <paramref name="i"/>, inside the project's media folder.</summary>
    public static string BarPictureFile(int i) => "BarPicture" + i + ".png";
}
