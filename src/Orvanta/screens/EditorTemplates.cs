using System.Numerics;
using Orvanta.Engine;
using Orvanta.Scene;
using Orvanta.Settings;
using Orvanta.Visualizer;

namespace Orvanta;

/// <summary>
/// The templates the editor copies: five spectrums, six bar styles plus the picture bar, a text and
/// an image. Made once per world, outside every screen, and never changed by copying.
/// Sizes are chosen for the editor camera: spectrums are added 100 units in front of it and
/// texts and images 200 units, so each fits the composition view.
/// </summary>
public sealed class EditorTemplates
{
    public const string DefaultText = "Your Text";
    public const int TextFontSize = 64;

    public SceneObject Bottom { get; }
    public SceneObject Lower { get; }
    public SceneObject Middle { get; }
    public SceneObject ShadedBottom { get; }
    public SceneObject ShadedLower { get; }
    public SceneObject ShadedMiddle { get; }
    public SceneObject PictureBar { get; }

    public SceneObject CircularSpectrum { get; }
    public SceneObject CircularSpectrum2 { get; }
    public SceneObject RadialSpectrum { get; }
    public SceneObject Barvane { get; }
    public SceneObject CustomSpectrum { get; }
    public SceneObject TextObject { get; }
    public SceneObject ImageObject { get; }
    public SceneObject WaveformObject { get; }
    public SceneObject ProgressBarObject { get; }

    /// <summary>The templates of this world, made on first use.</summary>
    public static EditorTemplates For(World world)
    {
        var existing = world.Services.TryGet<EditorTemplates>();
        if (existing is not null) return existing;
        var templates = new EditorTemplates(world);
        world.Services.Set(templates);
        return templates;
    }

    /// <summary>Gives the object settings the six bar templates its bar style buttons switch to.</summary>
    public void AssignBarsTo(ObjectsSettings settings)
    {
        settings.BottomBarPrefab = Bottom;
        settings.LowerBarPrefab = Lower;
        settings.MiddleBarPrefab = Middle;
        settings.ShadedBottomBarPrefab = ShadedBottom;
        settings.ShadedLowerBarPrefab = ShadedLower;
        settings.ShadedMiddleBarPrefab = ShadedMiddle;
    }

    /// <summary>Gives the registry its seven templates.</summary>
    public void AssignTo(AddObjects registry)
    {
        registry.CircularSpectrum = CircularSpectrum;
        registry.CircularSpectrum2 = CircularSpectrum2;
        registry.RadialSpectrum = RadialSpectrum;
        registry.Barvane = Barvane;
        registry.CustomSpectrum = CustomSpectrum;
        registry.TextObject = TextObject;
        registry.ImageObject = ImageObject;
        registry.WaveformObject = WaveformObject;
        registry.ProgressBarObject = ProgressBarObject;
    }

    private EditorTemplates(World world)
    {
        BarShaders.Register();
        // The foot of the bar sits at the spectrum's line: all of a bottom bar grows upwards, a
        // lower bar reaches a fifth below the line, a middle bar grows equally both ways.
        Bottom = CubeBar(world, BarStyles.Bottom, 0.5f, BarShaders.Plain);
        Lower = CubeBar(world, BarStyles.Lower, 0.3f, BarShaders.Plain);
        Middle = CubeBar(world, BarStyles.Middle, 0f, BarShaders.Plain);
        ShadedBottom = CubeBar(world, BarStyles.ShadedBottom, 0.5f, BarShaders.Shaded);
        ShadedLower = CubeBar(world, BarStyles.ShadedLower, 0.3f, BarShaders.Shaded);
        ShadedMiddle = CubeBar(world, BarStyles.ShadedMiddle, 0f, BarShaders.Shaded);
        PictureBar = MakePictureBar(world);

        // A ring facing the camera with bars pointing outwards, growing both ways from the circle.
        CircularSpectrum = Spectrum(world, "CircularSpectrum", Middle, s =>
        {
            s.barAmount = 56; s.barCurveAngle = 360; s.barXRotation = 90; s.barXScale = 0.6f; s.barXSpacing = 0f;
            s.barYScale = 18; s.barMinYScale = 0.4f; s.useColorGradient = true;
            s.colorMin = Color.FromHex("#3A7BFF"); s.colorMax = Color.FromHex("#FF3B8D");
            s.frequencyLimitLow = 30; s.frequencyLimitHigh = 12000;
        });
        // A crown: a ring lying flat, tilted towards the viewer, with bars standing up.
        CircularSpectrum2 = Spectrum(world, "CircularSpectrum2", Bottom, s =>
        {
            s.barAmount = 48; s.barCurveAngle = 360; s.barXScale = 0.8f; s.barXSpacing = 0.35f;
            s.barYScale = 16; s.barMinYScale = 0.8f; s.useColorGradient = true;
            s.colorMin = Color.FromHex("#12E6C8"); s.colorMax = Color.FromHex("#FFE14D");
            s.frequencyLimitLow = 40; s.frequencyLimitHigh = 10000;
        });
        // Rays: thin bars from a small circle outwards.
        RadialSpectrum = Spectrum(world, "RadialSpectrum", Bottom, s =>
        {
            s.barAmount = 48; s.barCurveAngle = 360; s.barXRotation = 90; s.barXScale = 0.35f; s.barXSpacing = 0f;
            s.barYScale = 14; s.barMinYScale = 0.5f; s.useColorGradient = true;
            s.colorMin = Color.FromHex("#F11A4A"); s.colorMax = Color.FromHex("#FFFFFF");
            s.frequencyLimitLow = 30; s.frequencyLimitHigh = 14000; s.decayDamp = 0.1f;
        });
        // The classic row of bars.
        Barvane = Spectrum(world, "Barvane", Lower, s =>
        {
            s.barAmount = 40; s.barXScale = 0.8f; s.barXSpacing = 0.2f;
            s.barYScale = 10; s.barMinYScale = 1f; s.useColorGradient = true;
            s.colorMin = Color.FromHex("#7A5CFF"); s.colorMax = Color.FromHex("#FF7AD9");
            s.frequencyLimitLow = 30; s.frequencyLimitHigh = 16000;
        });
        // Picture bars around a ring.
        CustomSpectrum = Spectrum(world, "Custom Spectrum", PictureBar, s =>
        {
            s.barAmount = 36; s.barCurveAngle = 360; s.barXRotation = 90; s.barXScale = 1.4f; s.barXSpacing = 0.8f;
            s.barYScale = 16; s.barMinYScale = 1f; s.useColorGradient = true;
            s.colorMin = Color.FromHex("#FFFFFF"); s.colorMax = Color.FromHex("#FFB000");
            s.frequencyLimitLow = 40; s.frequencyLimitHigh = 8000;
        });

        TextObject = MakeText(world);
        ImageObject = MakeImage(world);
        WaveformObject = MakeWaveform(world);
        ProgressBarObject = MakeProgressBar(world);
    }

    private static SceneObject CubeBar(World world, string name, float footOffset, string shader)
    {
        var bar = world.CreateTemplate(name);
        var part = world.CreateTemplate("Part", bar.Transform);
        part.Transform.LocalPosition = new Vector3(0, footOffset, 0);
        part.AddComponent<MeshRenderer>().SharedMaterial = BarShaders.NewMaterial(shader);
        return bar;
    }

    private static SceneObject MakePictureBar(World world)
    {
        var bar = world.CreateTemplate("PictureBar");
        var part = world.CreateTemplate("Part", bar.Transform);
        var texture = new Texture2D(1, 1) { Name = "CustomBar" };
        if (!File.Exists(AppAssets.CustomBarPicture) || !texture.LoadImage(File.ReadAllBytes(AppAssets.CustomBarPicture)))
            texture.Fill(Color.White);
        var sprite = Sprite.FromPicture(texture);
        // Stretch the picture to one unit square, so the bar's scale alone sets its size.
        part.Transform.LocalScale = new Vector3(1 / sprite.Size.X, 1 / sprite.Size.Y, 1);
        part.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var renderer = part.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SharedMaterial = BarShaders.NewMaterial(BarShaders.Picture);
        renderer.SharedMaterial.MainTexture = texture;
        return bar;
    }

    private static SceneObject Spectrum(World world, string name, SceneObject bar, Action<Barvane> settings)
    {
        var spectrum = world.CreateTemplate(name);
        var barvane = spectrum.AddComponent<Barvane>();
        barvane.sourceType = SourceType.AudioListener;
        barvane.barPrefab = bar;
        barvane.numSamples = 1024;
        barvane.windowUsed = (int)FftWindow.BlackmanHarris;
        settings(barvane);
        // Picked where its bars are drawn, not across a whole slab that would cover what shows through a ring.
        spectrum.AddComponent<ColliderFitsSpectrum>();
        // Off until the user switches them on in the spectrum's looks.
        spectrum.AddComponent<PeakCaps>();
        spectrum.AddComponent<GlowEffect>();
        return spectrum;
    }

    private static SceneObject MakeText(World world)
    {
        var text = world.CreateTemplate("TextObject");
        var mesh = text.AddComponent<TextMesh>();
        mesh.Text = DefaultText;
        mesh.Font = Font.Default(TextFontSize);
        mesh.CharacterSize = 1.4f;
        mesh.Color = Color.White;
        text.AddComponent<BoxCollider>();
        text.AddComponent<ColliderFitsText>();
        text.AddComponent<TrackText>();
        return text;
    }

    // A line across the view in the spectrums' colours, its picking box the area it can swing over.
    private static SceneObject MakeWaveform(World world)
    {
        var waveform = world.CreateTemplate("WaveformObject");
        waveform.AddComponent<BoxCollider>();
        var line = waveform.AddComponent<WaveformLine>();
        line.useColorGradient = true;
        line.colorMin = Color.FromHex("#3A7BFF");
        line.colorMax = Color.FromHex("#FF3B8D");
        waveform.AddComponent<GlowEffect>();
        return waveform;
    }

    // A bar with the elapsed and total time under it.
    private static SceneObject MakeProgressBar(World world)
    {
        var progress = world.CreateTemplate("ProgressBarObject");
        progress.AddComponent<BoxCollider>();
        progress.AddComponent<SongProgress>();
        var time = world.CreateTemplate(SongProgress.TimeObjectName, progress.Transform);
        var text = time.AddComponent<TextMesh>();
        text.Font = Font.Default(TextFontSize);
        text.CharacterSize = 1.2f;
        text.Color = Color.White;
        return progress;
    }

    private static SceneObject MakeImage(World world)
    {
        var image = world.CreateTemplate("ImageObject");
        var texture = new Texture2D(1, 1) { Name = "DefaultImage" };
        if (!File.Exists(AppAssets.DefaultImage) || !texture.LoadImage(File.ReadAllBytes(AppAssets.DefaultImage)))
            texture.Fill(Color.Gray);
        var sprite = Sprite.FromPicture(texture);
        image.AddComponent<SpriteRenderer>().Sprite = sprite;
        image.AddComponent<ImageURL>().ImageLocation = AppAssets.DefaultImage;
        image.AddComponent<BoxCollider>().Size = new Vector3(sprite.Size.X, sprite.Size.Y, 0.02f);
        return image;
    }
}
