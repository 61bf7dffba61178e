using Orvanta.Engine;
using Orvanta.Visualizer;
using K = Orvanta.Project.ProjectKeys;

namespace Orvanta.Project;

/// <summary>A project that cannot be opened: <see cref="UserMessage"/> says why in words; the message has the detail for the log.</summary>
internal sealed class ProjectLoadException(string userMessage, string detail, Exception? inner = null) : Exception(detail, inner)
{
    public string UserMessage { get; } = userMessage;
}

internal sealed record SpectrumData(StoreRecord Settings, StoreRecord? ScaleEffect, Placement Placement, string BarPicturePath = "", Texture2D? BarPicture = null);
/// <summary>A stored text; <see cref="Face"/> is its font, or the default face standing in under the font's name when that font is not installed here.</summary>
internal sealed record TextData(string Content, Font Face, Color Color, StoreRecord? ScaleEffect, Placement Placement);
internal sealed record ImageData(string PicturePath, Texture2D Picture, Color Color, StoreRecord? ScaleEffect, Placement Placement);

/// <summary>
/// Everything a load puts into the editor, read and checked before the editor changes: the key file
/// (parsed once), the values in their ranges and the pictures decoded. Reading runs off the frame
/// thread; a project that fails here leaves the editor exactly as it was.
/// </summary>
internal sealed partial class ProjectData
{
    public const int MinSamples = 64, MaxSamples = 8192, MaxBars = 4096, MaxWindow = 5;

    private readonly KeyFile _keys;
    private readonly string _shownName;

    private ProjectData(KeyFile keys, string folder)
    {
        _keys = keys;
        Folder = folder;
        _shownName = Path.GetFileName(keys.Path);
    }

    public string KeyFile => _keys.Path;
    /// <summary>The project folder, without a trailing separator.</summary>
    public string Folder { get; }
    public string Prefix => Folder + "/";
    public bool Gradient { get; private set; }
    public Color Single, Top, Bottom, Left, Right;
    public float OffsetVertical, OffsetHorizontal;
    /// <summary>The stored background effects, or null when the key file has none (the effects then stay as they are).</summary>
    public StoreRecord? Effects { get; private set; }
    public BackgroundPicture Background { get; private set; } = BackgroundPicture.None;
    public readonly List<SpectrumData> Spectrums = new();
    public readonly List<TextData> Texts = new();
    public readonly List<ImageData> Images = new();
    /// <summary>The music file to point the music controller at; null when there is none or it cannot be used.</summary>
    public string? MusicFile { get; private set; }
    /// <summary>Why the project's music cannot be used, for the user; the rest of the project still opens.</summary>
    public string? MusicProblem { get; private set; }
    /// <summary>The fonts the texts name that are not installed here, each once, in the order the texts name them.</summary>
    public readonly List<string> MissingFonts = new();
    /// <summary>The detail of a music that cannot be set, for the log.</summary>
    public string? MusicLogLine { get; private set; }

    /// <summary>The project's background picture: none, a decoded picture, or one that exists but failed (phones skip it).</summary>
    public sealed record BackgroundPicture(string Path, Texture2D? Picture, Exception? Failure)
    {
        public static readonly BackgroundPicture None = new("", null, null);
        public bool Exists => Picture is not null || Failure is not null;
    }

    /// <summary>Reads the project whose key file is <paramref name="keyFile"/>; <paramref name="channels"/> is the number of audio channels a spectrum can sample.</summary>
    public static ProjectData Read(string keyFile, int channels, bool isAndroid)
    {
        var shown = Path.GetFileName(keyFile);
        var folder = Path.GetDirectoryName(keyFile) ?? "";
        KeyFile keys;
        try
        {
            // A save killed in the middle of its swap is finished first, so the project read is a whole one.
            StagedFolder.Recover(folder);
            ReplacedProject.RestoreIfGone(folder);
            keys = Orvanta.Engine.KeyFile.Read(keyFile);
        }
        catch (StoreException e) when (!File.Exists(keyFile))
        {
            throw new ProjectLoadException(ProjectMessages.KeyFileMissing(shown), e.Message, e);
        }
        catch (Exception e) when (e is StoreException or IOException or UnauthorizedAccessException)
        {
            throw new ProjectLoadException(ProjectMessages.KeyFileDamaged(shown), e.Message, e);
        }
        var data = new ProjectData(keys, folder);
        data.ReadAll(channels, isAndroid);
        return data;
    }

    private void ReadAll(int channels, bool isAndroid)
    {
        Background = ReadBackground(Prefix + SavingSystem.DataFolder + "/" + SavingSystem.BackgroundImageFile, isAndroid);
        Gradient = Get<bool>(K.IsBackgroundGradientEnabled);
        Single = Finite(K.SingleBackgroundColor, Get<Color>(K.SingleBackgroundColor));
        Top = Finite(K.TopGradientBackgroundColor, Get<Color>(K.TopGradientBackgroundColor));
        Bottom = Finite(K.BottomGradientBackgroundColor, Get<Color>(K.BottomGradientBackgroundColor));
        Left = Finite(K.LeftGradientBackgroundColor, Get<Color>(K.LeftGradientBackgroundColor));
        Right = Finite(K.RightGradientBackgroundColor, Get<Color>(K.RightGradientBackgroundColor));
        OffsetVertical = Finite(K.GradientBackgroundOffsetVertical, Get<float>(K.GradientBackgroundOffsetVertical));
        OffsetHorizontal = Finite(K.GradientBackgroundOffsetHorizontal, Get<float>(K.GradientBackgroundOffsetHorizontal));
        if (_keys.KeyExists(K.BackgroundEffects)) Effects = Get<StoreRecord?>(K.BackgroundEffects);

        int spectrums = Count(K.SpectrumsCount);
        for (int i = 0; i < spectrums; i++)
        {
            var settings = CheckSpectrum(K.Spectrum(i), Get<StoreRecord>(K.Spectrum(i)), channels);
            var data = new SpectrumData(settings, ScaleEffect(K.SpectrumScaleEffect(i)), Place(K.SpectrumTransform(i)));
            // A picture spectrum's own picture; projects saved before it had one open as before.
            if (_keys.KeyExists(K.SpectrumBarPicture(i)) && Get<bool>(K.SpectrumBarPicture(i)))
            {
                var path = Prefix + SavingSystem.DataFolder + "/" + K.BarPictureFile(i);
                data = data with { BarPicturePath = path, BarPicture = ReadPicture(path) };
            }
            Spectrums.Add(data);
        }
        int texts = Count(K.TextsCount);
        for (int i = 0; i < texts; i++)
        {
            Texts.Add(new TextData(Get<string>(K.Text(i)), Face(Get<string>(K.TextFont(i))), Finite(K.TextColor(i), Get<Color>(K.TextColor(i))),
                ScaleEffect(K.TextScaleEffect(i)), Place(K.TextTransform(i))));
        }
        int images = Count(K.ImagesCount);
        for (int i = 0; i < images; i++)
        {
            var path = Prefix + SavingSystem.DataFolder + "/" + K.ImageFile(i);
            var picture = ReadPicture(path);
            Images.Add(new ImageData(path, picture, Finite(K.ImageColor(i), Get<Color>(K.ImageColor(i))),
                ScaleEffect(K.ImageScaleEffect(i)), Place(K.ImageTransform(i))));
        }
        ReadLayers(channels);
        ReadMusic();
    }

    /// <summary>The font a text names; one that is not installed here is drawn in the default face and keeps its name for the next save.</summary>
    private Font Face(string name)
    {
        Font face;
        try { face = Font.CreateDynamicFontFromOSFontOrStandIn(name, Orvanta.Settings.ObjectsSettings.OSFontSize); }
        catch (FontNotFoundException e) { throw new ProjectLoadException(ProjectMessages.NoFontAtAll(e.Family), e.Message, e); }
        if (face.IsStandIn && !MissingFonts.Contains(name, StringComparer.OrdinalIgnoreCase)) MissingFonts.Add(name);
        return face;
    }

    private BackgroundPicture ReadBackground(string path, bool isAndroid)
    {
        if (!File.Exists(path)) return BackgroundPicture.None;
        try { return new BackgroundPicture(path, ReadPicture(path), null); }
        catch (ProjectLoadException e) when (isAndroid) { return new BackgroundPicture(path, null, e); }
    }

    /// <summary>The music named by "MainAudioFileName": a plain file name inside the media folder, and a regular file there.</summary>
    private void ReadMusic()
    {
        string name;
        try { name = _keys.Load<string>(K.MainAudioFileName); }
        catch (StoreException e)
        {
            // A project without the key opens without setting music; only the log says why.
            MusicLogLine = $"The music of {KeyFile} could not be set: {e.Message}";
            return;
        }
        if (name == "") return; // saved without music
        if (ProjectNames.Problem(name) is not null)
        {
            MusicProblem = ProjectMessages.MusicUnusable(name, $"the key \"{K.MainAudioFileName}\" must name a file inside the project's {SavingSystem.DataFolder} folder");
            return;
        }
        var path = Prefix + SavingSystem.DataFolder + "/" + name;
        try { MediaFiles.RequireRegularFile(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MusicLogLine = $"The music {path} cannot be used: {e.Message}";
            MusicProblem = ProjectMessages.MusicUnusable(Path.GetFileName(Folder) + "/" + SavingSystem.DataFolder + "/" + name, File.Exists(path) ? "it is not a regular file" : "the file is missing");
            return;
        }
        MusicFile = path;
    }

    private Texture2D ReadPicture(string path)
    {
        // Named from the project's folder, so the user can find it.
        var shown = Path.GetFileName(Folder) + "/" + SavingSystem.DataFolder + "/" + Path.GetFileName(path);
        byte[] bytes;
        try { bytes = MediaFiles.ReadBounded(path, MediaFiles.MaxPictureBytes); }
        catch (FileNotFoundException e) { throw new ProjectLoadException(ProjectMessages.MediaMissing(shown), e.Message, e); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ProjectLoadException(ProjectMessages.PictureDamaged(shown), e.Message, e);
        }
        var picture = ImageCodec.Decode(bytes, shown);
        if (!picture.IsSuccess) throw new ProjectLoadException(ProjectMessages.PictureUnusable(picture.Error!), $"The file \"{path}\": {picture.Error}");
        return new Texture2D(picture.Width, picture.Height, picture.Rgba!) { Name = Path.GetFileName(path) };
    }

    private T Get<T>(string key)
    {
        try { return _keys.Load<T>(key); }
        catch (StoreException e) when (!_keys.KeyExists(key))
        {
            throw new ProjectLoadException(ProjectMessages.KeyMissing(_shownName, key), e.Message, e);
        }
        catch (StoreException e)
        {
            throw new ProjectLoadException(ProjectMessages.BadValue(_shownName, key, "it is not of the right kind"), e.Message, e);
        }
    }

    private int Count(string key) => InRange(key, key, Get<int>(key), 0, int.MaxValue);

    private StoreRecord? ScaleEffect(string key)
    {
        var record = Get<StoreRecord?>(key);
        if (record is null) return null;
        Finite(key, Field<float>(key, record, nameof(OutputVolume.outputScaleMin)), nameof(OutputVolume.outputScaleMin));
        Finite(key, Field<float>(key, record, nameof(OutputVolume.outputScaleMax)), nameof(OutputVolume.outputScaleMax));
        return record;
    }

    private Placement Place(string key)
    {
        var p = Get<Placement>(key);
        bool finite = float.IsFinite(p.LocalPosition.X) && float.IsFinite(p.LocalPosition.Y) && float.IsFinite(p.LocalPosition.Z)
            && float.IsFinite(p.LocalRotation.X) && float.IsFinite(p.LocalRotation.Y) && float.IsFinite(p.LocalRotation.Z) && float.IsFinite(p.LocalRotation.W)
            && float.IsFinite(p.LocalScale.X) && float.IsFinite(p.LocalScale.Y) && float.IsFinite(p.LocalScale.Z);
        return finite ? p : throw Bad(key, "the placement holds a number that is not finite");
    }

    /// <summary>Checks the fields the load copies into a spectrum: integers in their ranges, floats and colours finite.</summary>
    private StoreRecord CheckSpectrum(string key, StoreRecord r, int channels)
    {
        InRange(key, nameof(Barvane.numSamples), Field<int>(key, r, nameof(Barvane.numSamples)), MinSamples, MaxSamples);
        InRange(key, nameof(Barvane.sampleChannel), Field<int>(key, r, nameof(Barvane.sampleChannel)), 0, channels - 1);
        InRange(key, nameof(Barvane.barAmount), Field<int>(key, r, nameof(Barvane.barAmount)), 0, MaxBars);
        InRange(key, nameof(Barvane.windowUsed), Field<int>(key, r, nameof(Barvane.windowUsed)), 0, MaxWindow);
        foreach (var name in SpectrumFloats) Finite(key, Field<float>(key, r, name), name);
        Finite(key, Field<Color>(key, r, nameof(Barvane.colorMin)));
        Finite(key, Field<Color>(key, r, nameof(Barvane.colorMax)));
        foreach (var name in SpectrumFlags) Field<bool>(key, r, name);
        Field<string?>(key, r, nameof(Barvane.BarPrefabName));
        return r;
    }

    private static readonly string[] SpectrumFloats =
    {
        nameof(Barvane.attackDamp), nameof(Barvane.decayDamp), nameof(Barvane.frequencyLimitLow), nameof(Barvane.frequencyLimitHigh),
        nameof(Barvane.barYScale), nameof(Barvane.barMinYScale), nameof(Barvane.barXScale), nameof(Barvane.barXSpacing),
        nameof(Barvane.barXRotation), nameof(Barvane.barCurveAngle),
    };

    private static readonly string[] SpectrumFlags =
    {
        nameof(Barvane.isEnabled), nameof(Barvane.useLogarithmicFrequency), nameof(Barvane.multiplyByFrequency), nameof(Barvane.useColorGradient),
    };

    /// <summary>A record field of the wanted type; a missing field or another type makes the project unusable.</summary>
    public T Field<T>(string key, StoreRecord record, string name)
    {
        if (!record.Fields.TryGetValue(name, out var value)) throw Bad(key, $"\"{name}\" is missing");
        return value switch
        {
            T typed => typed,
            null when default(T) is null => default!,
            _ => throw Bad(key, $"\"{name}\" is not of the right kind"),
        };
    }

    private int InRange(string key, string name, int value, int min, int max) =>
        value >= min && value <= max ? value : throw Bad(key, max == int.MaxValue ? $"{name} is {value}, below {min}" : $"{name} is {value}, outside {min} to {max}");

    private float Finite(string key, float value, string? name = null) =>
        float.IsFinite(value) ? value : throw Bad(key, $"{name ?? "the number"} is not a finite number");

    private Color Finite(string key, Color c) =>
        float.IsFinite(c.R) && float.IsFinite(c.G) && float.IsFinite(c.B) && float.IsFinite(c.A) ? c : throw Bad(key, "the colour holds a number that is not finite");

    private ProjectLoadException Bad(string key, string what) =>
        new(ProjectMessages.BadValue(_shownName, key, what), $"The key \"{key}\" of {KeyFile}: {what}.");
}
