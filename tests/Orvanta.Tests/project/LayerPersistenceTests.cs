/*
 * Takes projects with waveforms, progress bars, spectrum looks and track-filled texts through
 * save, load, zip import, shrinking and damaged values. Compose builds one fixed project and
 * Layers turns an editor's objects into lines of text, so two editors can be compared with a
 * single list check. Other tests read the key file directly, to see the stored counts or to plant
 * a bad value before loading. Most loads run in a fresh fixture, so nothing left in the saving
 * editor can make a check pass. One test starts from a project folder on disk and expects its key
 * file back byte for byte.
 */
using System.IO.Compression;
using Orvanta.Engine;
using Orvanta.Library;
using Orvanta.Visualizer;

namespace Orvanta.Tests.Project;

/// <summary>Waveform lines, progress bars, spectrum looks and track-filled texts through save, load, share and import.</summary>
public sealed class LayerPersistenceTests
{
    /// <summary>
    /// The order matters: the expected arrays in the tests list waveforms, progress bars, spectrum
    /// looks and track texts by position.
    /// </summary>
    private static readonly string[] LayerCounts = { "WaveformsCount", "ProgressBarsCount", "SpectrumLooksCount", "TrackTextsCount" };

    /// <summary>
    /// Builds two spectrums, two texts, two waveforms and one progress bar. One of each pair is
    /// changed and the other left as added, so a mix-up of indexes or a value carried from one to
    /// the next shows in the comparison. LastAddedObject is read straight after each add, since the
    /// next add replaces it.
    /// </summary>
    private static void Compose(ProjectFixture f)
    {
        f.Registry.AddCircularSpectrum();
        var spectrum = f.Registry.LastAddedObject!;
        var caps = spectrum.GetComponent<PeakCaps>()!;
        caps.showCaps = true;
        caps.holdTime = 0.75f;
        caps.fallSpeed = 33;
        caps.capColor = Color.FromHex("#12E6C8");
        spectrum.GetComponent<GlowEffect>()!.isEnabled = true;
        f.Registry.AddBarvane();

        f.Registry.AddText();
        // The braces are kept in the stored text itself; fillFromTrack decides whether they are
        // filled in.
        f.Registry.LastAddedObject!.GetComponent<TextMesh>()!.Text = "{title} — {time}";
        f.Registry.LastAddedObject!.GetComponent<TrackText>()!.fillFromTrack = true;
        f.Registry.AddText();

        f.Registry.AddWaveform();
        var waveform = f.Registry.LastAddedObject!;
        var line = waveform.GetComponent<WaveformLine>()!;
        line.circular = true;
        line.filled = true;
        line.ringRadius = 42;
        line.smoothing = 3;
        line.sampleAmount = 1024;
        line.colorMax = Color.FromHex("#FFE14D");
        var glow = waveform.GetComponent<GlowEffect>()!;
        glow.isEnabled = true;
        glow.strength = 0.5f;
        // A scale effect is an added component, so the second waveform has none and the comparison
        // also covers its absence.
        var scale = waveform.AddComponent<OutputVolume>();
        scale.outputType = OutputVolume.OutputType.ObjectScale;
        scale.sourceType = OutputVolume.SourceType.AudioListener;
        waveform.Transform.LocalPosition = new System.Numerics.Vector3(10, 20, -210);
        f.Registry.AddWaveform();

        f.Registry.AddProgressBar();
        var progress = f.Registry.LastAddedObject!.GetComponent<SongProgress>()!;
        progress.style = SongProgress.ProgressStyle.Ring;
        progress.showTime = false;
        progress.fillColor = Color.FromHex("#3A7BFF");
        // Lets the added objects run for two steps before a test reads or saves them.
        f.Host.Step(2);
    }

    /// <summary>What a project keeps of the new layers, as text, in registry order.</summary>
    private static List<string> Layers(ProjectFixture f)
    {
        // A missing component becomes "none" instead of being skipped, so a component lost in
        // loading, or gained by it, changes the line. Present ones list each stored field as
        // key=value.
        string Rec(object? c) => c is null ? "none" : string.Join(",", StoreRecord.From(c).Fields.Select(p => $"{p.Key}={p.Value}"));
        var all = new List<string>();
        foreach (var s in f.Registry.AddedSpectrums) all.Add("spectrum " + Rec(s.GetComponent<PeakCaps>()) + " " + Rec(s.GetComponent<GlowEffect>()));
        foreach (var t in f.Registry.AddedTexts) all.Add($"text {t.GetComponent<TextMesh>()!.Text} {t.GetComponent<TrackText>()!.fillFromTrack}");
        foreach (var w in f.Registry.AddedWaveforms)
            all.Add($"waveform {Rec(w.GetComponent<WaveformLine>())} {Rec(w.GetComponent<GlowEffect>())} {Rec(Orvanta.Settings.ObjectKinds.ScaleEffectOf(w))} {w.Transform.LocalPosition}");
        foreach (var p in f.Registry.AddedProgressBars) all.Add($"progress {Rec(p.GetComponent<SongProgress>())} {p.Transform.LocalPosition}");
        return all;
    }

    /// <summary>
    /// The same list of layers is expected after three loads: into a new editor, into that editor
    /// again, and from an imported zip. Positions and component fields are part of the list, so a
    /// lost value fails as surely as a lost object.
    /// </summary>
    [Fact]
    public void A_project_with_every_new_layer_round_trips_through_save_load_share_and_import()
    {
        using var f = new ProjectFixture();
        Compose(f);
        var expected = Layers(f);
        // 2 spectrums + 2 texts + 2 waveforms + 1 progress bar = 7. This guards the later
        // comparisons against two lists that are equal only because both are short.
        Assert.Equal(7, expected.Count);
        var project = Path.Combine(f.Folder, "Layers");
        f.SaveInto(project, "Layers");
        var keyFile = Path.Combine(project, "Layers.sav");
        // Looks and track texts count 2 although Compose changes just one of each: the unchanged
        // spectrum and text are counted as well.
        Assert.Equal(new[] { 2, 1, 2, 2 }, LayerCounts.Select(k => KeyValueStore.Load<int>(k, keyFile)));

        using (var opened = new ProjectFixture())
        {
            opened.Load(keyFile);
            opened.Host.Step(2);
            Assert.Equal(expected, Layers(opened));
            // Reopened layers draw: the caps are built on the spectrum that has them, the waveform has its mesh.
            Assert.Equal(56, opened.Registry.AddedSpectrums[0].Transform.Children.Count(c => c.Name == "PeakCap"));
            // Twice the 1024 samples that Compose sets on the first waveform, so the loaded amount
            // has reached the mesh and not just the field.
            Assert.Equal(2048, opened.Registry.AddedWaveforms[0].GetComponent<MeshRenderer>()!.Mesh.Vertices.Length);
            // Opening it again clears the layers the first opening made.
            opened.Load(keyFile);
            opened.Host.Step(2);
            Assert.Equal(expected, Layers(opened));
        }

        // Shared as the library packs it (one top folder with the project), imported into another library.
        using var imported = new ProjectFixture();
        // Keeping the base directory puts "Layers" at the top of the zip.
        ZipFile.CreateFromDirectory(project, Path.Combine(imported.Folder, "Layers.zip"), CompressionLevel.Fastest, includeBaseDirectory: true);
        var paths = imported.World.Paths;
        var plan = ProjectImport.Inspect(paths, Path.Combine(imported.Folder, "Layers.zip"));
        // Import runs in order: Inspect makes the plan, Stage unpacks it into a staging folder,
        // and SwapIn puts the staged project in place and returns the path of its key file. With
        // replace false, this relies on the other library holding no project called Layers.
        var staged = ProjectImport.Stage(plan, ProjectImport.StagingFolder(paths), null, CancellationToken.None);
        var importedKeys = ProjectImport.SwapIn(paths, staged, plan.Name, plan.Name, replace: false, (_, _) => { });
        // The import must copy the key file unchanged; loading it afterwards shows that the copied
        // project also opens.
        Assert.Equal(File.ReadAllBytes(keyFile), File.ReadAllBytes(importedKeys));
        imported.Load(importedKeys);
        imported.Host.Step(2);
        Assert.Equal(expected, Layers(imported));
    }

    /// <summary>
    /// Saves the same folder twice, the second time with fewer layers. The key file keeps entries
    /// from the first save, so the count must be written even at zero, or a load would bring the
    /// removed layers back.
    /// </summary>
    [Fact]
    public void Once_written_a_layer_count_is_written_again_at_zero_and_the_old_entries_stop_counting()
    {
        using var f = new ProjectFixture();
        Compose(f);
        var project = Path.Combine(f.Folder, "Shrink");
        f.SaveInto(project, "Shrink");
        var keyFile = Path.Combine(project, "Shrink.sav");

        foreach (var obj in f.Registry.AddedWaveforms.Concat(f.Registry.AddedProgressBars)) f.World.Destroy(obj);
        // The spectrums and texts stay and only their switches go off, which is why their counts
        // remain 2 below while the other two fall to 0.
        foreach (var s in f.Registry.AddedSpectrums) { s.GetComponent<PeakCaps>()!.showCaps = false; s.GetComponent<GlowEffect>()!.isEnabled = false; }
        foreach (var t in f.Registry.AddedTexts) t.GetComponent<TrackText>()!.fillFromTrack = false;
        f.Host.Step(2);
        f.SaveInto(project, "Shrink");

        Assert.Equal(new[] { 0, 0, 2, 2 }, LayerCounts.Select(k => KeyValueStore.Load<int>(k, keyFile)));
        // The entry of the second waveform is still in the file, so the empty lists after the load
        // come from the count and not from a cleaned file.
        Assert.True(KeyValueStore.KeyExists("Waveform1", keyFile));
        using var opened = new ProjectFixture();
        opened.Load(keyFile);
        opened.Host.Step(2);
        Assert.Empty(opened.Registry.AddedWaveforms);
        Assert.Empty(opened.Registry.AddedProgressBars);
        Assert.False(opened.Registry.AddedSpectrums[0].GetComponent<PeakCaps>()!.showCaps);
        Assert.False(opened.Registry.AddedTexts[0].GetComponent<TrackText>()!.fillFromTrack);
    }

    [Fact]
    public void A_project_saved_before_these_layers_opens_without_them_and_saves_its_key_file_byte_identical()
    {
        using var f = new ProjectFixture();
        var project = Path.Combine(f.Folder, "Old Project");
        // Works on a copy, because the save at the end writes into the project folder and must not
        // touch the test's own data.
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "project", "Earlier", "Old Project"), project);
        var keyFile = Path.Combine(project, "Old Project.sav");
        // Read before the load, so a change made by either the load or the save would show in the
        // last comparison.
        var before = File.ReadAllBytes(keyFile);

        f.Load(keyFile);
        f.Host.Step(2);
        Assert.Equal((2, 1, 1), (f.Registry.AddedSpectrums.Count, f.Registry.AddedTexts.Count, f.Registry.AddedImages.Count));
        Assert.Empty(f.Registry.AddedWaveforms);
        // A text with braces draws as written: filling from the track is off for every earlier text.
        var text = f.Registry.AddedTexts[0].GetComponent<TextMesh>()!;
        // ShownText is what gets drawn, while Text holds what was typed; with filling off the two
        // agree and the braces stay.
        Assert.Equal("Old {title} text", text.ShownText.ToString());
        Assert.All(f.Registry.AddedSpectrums, s => Assert.False(s.GetComponent<PeakCaps>()!.showCaps));

        f.Saving.Save();
        f.Settle();
        Assert.Equal(before, File.ReadAllBytes(keyFile));
    }

    /// <summary>
    /// Each row is a key, a field of its record, the bad value and the words expected in the
    /// notice. A null field means that the whole entry is replaced by the value, as with the count
    /// of -1. The rows cover numbers out of range (1 &lt;&lt; 20 = 1048576, above 8192), numbers
    /// that are not finite, and a value of the wrong type.
    /// </summary>
    public static TheoryData<string, string?, object?, string> BadLayerValues => new()
    {
        { "Waveform0", "sampleChannel", 5, "sampleChannel is 5, outside 0 to 1" },
        { "Waveform0", "sampleAmount", 1 << 20, "sampleAmount is 1048576, outside 2 to 8192" },
        { "Waveform0", "lineHeight", float.NaN, "lineHeight is not a finite number" },
        { "WaveformGlow0", "strength", float.PositiveInfinity, "strength is not a finite number" },
        { "ProgressBar0", "style", 4, "style is 4, outside 0 to 1" },
        { "SpectrumPeakCaps0", "capColor", new Color(0, float.NaN, 0, 1), "the colour holds a number that is not finite" },
        { "TextFillFromTrack0", null, "yes", "it is not of the right kind" },
        { "WaveformsCount", null, -1, "WaveformsCount is -1, below 0" },
    };

    /// <summary>
    /// Spoils one value in a good project and loads it into an editor that already holds work. That
    /// work must remain, so the value has to be rejected before anything is cleared or built.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadLayerValues))]
    public void A_layer_value_out_of_its_range_stops_the_load_before_the_editor_changes_and_names_the_key(string key, string? field, object? value, string detail)
    {
        using var saved = new ProjectFixture();
        Compose(saved);
        var project = Path.Combine(saved.Folder, "Broken");
        saved.SaveInto(project, "Broken");
        var keyFile = Path.Combine(project, "Broken.sav");
        if (field is null) KeyValueStore.Save(key, value, keyFile);
        else
        {
            // The record is rebuilt with its kind and all other fields as they were, so the one
            // changed field is the only reason to refuse it.
            var record = KeyValueStore.Load<StoreRecord>(key, keyFile);
            var fields = record.Fields.ToDictionary(p => p.Key, p => p.Value);
            fields[field] = value;
            KeyValueStore.Save(key, new StoreRecord(record.Kind, fields), keyFile);
        }

        using var f = new ProjectFixture();
        // One text of the editor's own. The broken project holds two, so a single text after the
        // load means that nothing was replaced or added.
        f.Registry.AddText();
        f.Host.Step(2);
        f.Load(keyFile);
        Assert.Single(f.Registry.AddedTexts);
        Assert.Empty(f.Registry.AddedWaveforms);
        Assert.Empty(f.Registry.AddedSpectrums);
        // Exactly one notice: the bad value is reported once, with both the key and what is wrong
        // with it.
        var notice = Assert.Single(f.NoticeTexts(Orvanta.Project.SavingSystem.LoadFailedTitle));
        Assert.Contains(key, notice);
        Assert.Contains(detail, notice);
    }

    /// <summary>
    /// Copies a folder tree. Subfolders are made first because File.Copy does not create them, and
    /// the target itself is made separately for a source without subfolders. A file already in the
    /// target makes the copy throw.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
