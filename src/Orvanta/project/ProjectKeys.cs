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

    /// <summary>The picture file of image object <paramref name="i"/>, inside the project's media folder.</summary>
    public static string ImageFile(int i) => "Image" + i + ".png";

    /// <summary>The bar picture of spectrum <paramref name="i"/>, inside the project's media folder.</summary>
    public static string BarPictureFile(int i) => "BarPicture" + i + ".png";
}
