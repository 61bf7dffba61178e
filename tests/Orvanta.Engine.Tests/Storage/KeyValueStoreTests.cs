/*
 * Exercises a store that keeps typed values under string keys in a JSON file, through the real
 * file system. Most tests save through KeyValueStore, load the key again and compare both value
 * and type; others write the file by hand to see how damaged or missing content is reported.
 * Settings and Flavour supply a component that is saved as a record of named fields.
 * StoreCacheTests covers the parsed content kept in memory between calls, which depends on the
 * file's length and write time, so it runs apart from the other tests. SaveImageTests covers
 * pictures, which go into files of their own.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Orvanta.Engine.Tests.Storage;

/// <summary>
/// A record holds the underlying number, so Sweet reads back untyped as 2. Reordering the members
/// would change what saved records mean.
/// </summary>
public enum Flavour { Plain, Salty, Sweet }

/// <summary>A component whose settings go into a record.</summary>
public sealed class Settings : Behaviour
{
    public bool isEnabled = true;
    public int barAmount = 32;
    /// <summary>
    /// A record without this field must load with this initial value, which the test of missing
    /// fields compares with 0.3.
    /// </summary>
    public float attackDamp = 0.3f;
    public string? BarPrefabName = "Bottom";
    public Color colorMin = Color.Black;
    public Flavour flavour;
    public SceneObject? target;          // a reference: not part of the record
    public readonly int fixedValue = 7;  // read-only: not part of the record
}

public class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees a file that
    /// another one saved.
    /// </summary>
    private readonly TempFolder _dir = new();
    /// <summary>
    /// This property hides the System.IO.File class inside the test class, which is why the tests
    /// below spell that name out in full.
    /// </summary>
    private string File => _dir["project.sav"];

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The edge cases matter more than the ordinary values: JSON has no number literal for NaN or
    /// the infinities, and 0 beside 0f shows whether the number type survives.
    /// </summary>
    public static TheoryData<object?> Values => new()
    {
        "", "some text with \"quotes\", ünïcödé and a\nnew line",
        true, false,
        0, -1, int.MaxValue, int.MinValue,
        0f, 0.1f, -123456.789f, float.Epsilon, float.MaxValue, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
        new Color(0.1f, 0.2f, 0.3f, 0.4f),
        new Placement(new Vector3(1.5f, -2, 3), Quaternion.Normalize(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f)), new Vector3(2, 2, 0.5f)),
        null,
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Every_value_type_round_trips_exactly(object? value)
    {
        // The value is passed as object, so the store can learn its type from the run-time value
        // alone.
        KeyValueStore.Save("Key", value, File);
        var loaded = KeyValueStore.Load("Key", File);
        Assert.Equal(value, loaded);
        // The type is checked separately so that an int cannot come back as a float of the same
        // size. A null has no type to compare.
        if (value is not null) Assert.IsType(value.GetType(), loaded);
    }

    [Fact]
    public void Typed_loads_give_the_saved_type_and_refuse_another()
    {
        // The same number is saved as an int and as a float, so the stored type is what tells the
        // two entries apart.
        KeyValueStore.Save("Count", 3, File);
        KeyValueStore.Save("Offset", 3f, File);
        KeyValueStore.Save("Name", "x", File);
        Assert.Equal(3, KeyValueStore.Load<int>("Count", File));
        Assert.Equal(3f, KeyValueStore.Load<float>("Offset", File));

        // Even 3, which a float holds exactly, is not converted. The message has to name the key,
        // the stored type and the requested type.
        var e = Assert.Throws<StoreException>(() => KeyValueStore.Load<float>("Count", File));
        Assert.Contains("\"Count\"", e.Message);
        Assert.Contains("32-bit integer", e.Message);
        Assert.Contains("32-bit float", e.Message);
        Assert.Throws<StoreException>(() => KeyValueStore.Load<bool>("Name", File));
        // The fallback 5 stands in for an absent key, not for a value of the wrong type, so this
        // still throws.
        Assert.Throws<StoreException>(() => KeyValueStore.Load<int>("Name", File, 5));
    }

    [Fact]
    public void A_transform_is_saved_as_its_local_placement()
    {
        using var host = new HeadlessHost();
        var parent = host.World.CreateObject("Parent");
        // The parent's offset makes the child's world position differ from its local one, so
        // saving world values would fail the comparison below.
        parent.Transform.LocalPosition = new Vector3(100, 0, 0);
        var obj = host.World.CreateObject("Child", parent.Transform);
        obj.Transform.LocalPosition = new Vector3(1, 2, 3);
        obj.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        obj.Transform.LocalScale = new Vector3(2, 3, 4);

        KeyValueStore.Save("Transform", obj.Transform, File);
        // A Transform goes in but a Placement comes out: plain local values, tied to no scene
        // object.
        var placement = KeyValueStore.Load<Placement>("Transform", File);

        Assert.Equal(obj.Transform.LocalPosition, placement.LocalPosition);
        Assert.Equal(obj.Transform.LocalRotation, placement.LocalRotation);
        Assert.Equal(obj.Transform.LocalScale, placement.LocalScale);
    }

    [Fact]
    public void A_record_keeps_the_fields_by_name_and_loads_as_a_detached_copy()
    {
        using var host = new HeadlessHost();
        var obj = host.World.CreateObject("Spectrum");
        var live = obj.AddComponent<Settings>();
        // Each value set here differs from the field's initial value, so a field that was not
        // restored shows up as its default.
        live.isEnabled = false;
        live.barAmount = 128;
        live.attackDamp = 0.75f;
        live.BarPrefabName = null;
        live.colorMin = new Color(1, 0, 0.5f, 1);
        live.flavour = Flavour.Sweet;
        live.target = obj;

        KeyValueStore.Save("Spectrum0", live, File);
        var copy = KeyValueStore.Load<Settings>("Spectrum0", File);

        Assert.NotSame(live, copy);
        Assert.False(copy.isEnabled);
        Assert.Equal(128, copy.barAmount);
        Assert.Equal(0.75f, copy.attackDamp);
        // A stored null overrides the initial "Bottom". It is not treated like a field missing
        // from the record.
        Assert.Null(copy.BarPrefabName);
        Assert.Equal(live.colorMin, copy.colorMin);
        Assert.Equal(Flavour.Sweet, copy.flavour);
        Assert.Null(copy.target);
        // The copy belongs to no object; the scene still has exactly the one component.
        Assert.False(copy.IsAlive() && copy.IsActiveAndEnabled);
        // Loading must not register the copy with the world, even though Settings is a component
        // type.
        Assert.Single(host.World.FindObjectsOfType<Settings>(includeInactive: true));

        // Writing to the copy and reading the live component shows that the two share no state.
        copy.barAmount = 1;
        Assert.Equal(128, live.barAmount);

        // Without a type argument the load gives the raw record, which shows what was written: the
        // type name as Kind, the enum as an int, and neither the reference nor the read-only
        // field.
        var untyped = Assert.IsType<StoreRecord>(KeyValueStore.Load("Spectrum0", File));
        Assert.Equal("Settings", untyped.Kind);
        Assert.Equal(128, untyped["barAmount"]);
        Assert.Equal((int)Flavour.Sweet, untyped["flavour"]);
        Assert.False(untyped.Fields.ContainsKey("target"));
        Assert.False(untyped.Fields.ContainsKey("fixedValue"));
    }

    [Fact]
    public void A_record_stored_as_none_loads_as_none()
    {
        // The variable is typed so that a null record is saved, and the key must exist afterwards.
        // KeyExists is what tells a stored null from an absent key.
        Settings? none = null;
        KeyValueStore.Save("SpectrumScaleEffect0", none, File);
        Assert.Null(KeyValueStore.Load<Settings>("SpectrumScaleEffect0", File));
        Assert.Null(KeyValueStore.Load("SpectrumScaleEffect0", File));
        Assert.True(KeyValueStore.KeyExists("SpectrumScaleEffect0", File));
    }

    [Fact]
    public void A_record_ignores_unknown_fields_and_keeps_defaults_for_missing_ones()
    {
        // The record's kind, "Older", does not match Settings either, yet it loads: fields are
        // matched by name, and barAmount is the one name both sides share.
        var fields = new Dictionary<string, object?> { ["barAmount"] = 9, ["somethingElse"] = "x" };
        KeyValueStore.Save("R", new StoreRecord("Older", fields), File);
        var copy = KeyValueStore.Load<Settings>("R", File);
        Assert.Equal(9, copy.barAmount);
        Assert.Equal(0.3f, copy.attackDamp);

        // A known field with a value of the wrong type is an error, unlike an unknown field, and
        // the message must name the field.
        KeyValueStore.Save("Bad", new StoreRecord("Settings", new Dictionary<string, object?> { ["barAmount"] = "many" }), File);
        var e = Assert.Throws<StoreException>(() => KeyValueStore.Load<Settings>("Bad", File));
        Assert.Contains("barAmount", e.Message);
    }

    [Fact]
    public void Missing_file_and_missing_key_raise_errors_that_say_which()
    {
        // Nothing creates this file, so the loads below fail on the file itself and not on the
        // key.
        var missing = _dir["nothing.sav"];
        var e = Assert.Throws<StoreException>(() => KeyValueStore.Load<string>("LastLoadedProject", missing));
        Assert.Contains("does not exist", e.Message);
        Assert.Contains(missing, e.Message);
        Assert.Throws<StoreException>(() => KeyValueStore.Load("LastLoadedProject", missing));

        KeyValueStore.Save("Other", 1, File);
        // Now the file exists, and the error has to blame the key instead.
        e = Assert.Throws<StoreException>(() => KeyValueStore.Load<int>("Absent", File));
        Assert.Contains("\"Absent\"", e.Message);
        Assert.Contains("is not in", e.Message);
        Assert.Throws<StoreException>(() => KeyValueStore.Load("Absent", File));

        // KeyExists and the loads with a fallback treat a missing file and a missing key alike,
        // without throwing.
        Assert.False(KeyValueStore.KeyExists("Other", missing));
        Assert.False(KeyValueStore.KeyExists("Absent", File));
        Assert.Equal("default", KeyValueStore.Load("Key", missing, "default"));
        Assert.Equal(42, KeyValueStore.Load("Absent", File, 42));
        // A stored value wins over the fallback: 1 comes back, not 42.
        Assert.Equal(1, KeyValueStore.Load("Other", File, 42));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"Key\": {\"type\": \"int\", \"value\": \"seven\"}}")]
    [InlineData("{\"Key\": {\"type\": \"color\", \"value\": [1, 2]}}")]
    [InlineData("{\"Key\": {\"type\": \"mystery\", \"value\": 1}}")]
    [InlineData("{\"Key\": 5}")]
    public void Unreadable_content_raises_an_error_and_a_save_does_not_overwrite_it(string content)
    {
        System.IO.File.WriteAllText(File, content);
        // The fallback 0 must not hide damage, because a caller would take a broken file for one
        // without the key. ThrowsAny also accepts types derived from StoreException.
        var e = Assert.ThrowsAny<StoreException>(() => KeyValueStore.Load<int>("Key", File, 0));
        Assert.Contains(File, e.Message);
        Assert.ThrowsAny<StoreException>(() => KeyValueStore.Load("Key", File));
        // A save is tried where the content is not a JSON object at all. The cases starting with a
        // brace are objects with a bad entry, and they get no save here.
        if (!content.StartsWith('{')) Assert.Throws<StoreException>(() => KeyValueStore.Save("Other", 1, File));
        // Comparing the first five characters is enough to see that the refused save did not
        // replace the content.
        Assert.StartsWith(content[..5], System.IO.File.ReadAllText(File));
    }

    [Fact]
    public void A_second_save_of_one_key_keeps_every_other_key_and_the_writing_order()
    {
        // Neither folder exists yet, so the first save has to create both.
        var nested = Path.Combine(_dir.Path, "new", "folder", "key.sav");
        KeyValueStore.Save("ProjectName", "", nested);
        KeyValueStore.Save("SpectrumsCount", 2, nested);
        KeyValueStore.Save("SingleBackgroundColor", Color.White, nested);
        // Saving an existing key again replaces its value in place: SpectrumsCount stays second in
        // the order and does not move to the end.
        KeyValueStore.Save("SpectrumsCount", 5, nested);

        Assert.Equal(new[] { "ProjectName", "SpectrumsCount", "SingleBackgroundColor" }, KeyValueStore.Keys(nested));
        Assert.Equal("", KeyValueStore.Load<string>("ProjectName", nested));
        Assert.Equal(5, KeyValueStore.Load<int>("SpectrumsCount", nested));
        Assert.Equal(Color.White, KeyValueStore.Load<Color>("SingleBackgroundColor", nested));
        // One file in the whole folder means that four saves left no temporary or backup file
        // behind.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(nested)!, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void The_file_is_readable_json_with_each_value_typed()
    {
        KeyValueStore.Save("IsBackgroundGradientEnabled", true, File);
        KeyValueStore.Save("GradientBackgroundOffsetVertical", 0.25f, File);
        var json = JsonNode.Parse(System.IO.File.ReadAllText(File))!;
        // Each key maps to an object with a "type" name and a "value", and other readers of the
        // file depend on those two names.
        Assert.Equal("bool", json["IsBackgroundGradientEnabled"]!["type"]!.GetValue<string>());
        Assert.Equal(0.25f, json["GradientBackgroundOffsetVertical"]!["value"]!.GetValue<float>());
        Assert.Contains("\n", System.IO.File.ReadAllText(File));
    }

    [Fact]
    public void A_save_that_cannot_write_raises_an_error_and_leaves_no_temporary_file()
    {
        // This save succeeds, which shows that the folder is writable and that the later failure
        // comes from the blocked path.
        KeyValueStore.Save("Key", 1, File);
        var blocked = Path.Combine(_dir.Path, "blocked.sav");
        Directory.CreateDirectory(blocked); // a folder where the file should go
        var e = Assert.Throws<StoreException>(() => KeyValueStore.Save("Key", 1, blocked));
        Assert.Contains(blocked, e.Message);
        // The search covers the folder that holds the blocked path, where a leftover of the failed
        // save would lie.
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.tmp"));
    }
}

/// <summary>The store keeps parsed files for the whole process, so this runs alone: no other test's files push this one's out.</summary>
[CollectionDefinition(nameof(StoreCacheTests), DisableParallelization = true)]
public sealed class StoreCacheCollection;

/// <summary>
/// The name must match the one in the collection definition, or the class loses the setting that
/// keeps it from running in parallel.
/// </summary>
[Collection(nameof(StoreCacheTests))]
public sealed class StoreCacheTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private string File => _dir["project.sav"];

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Keyed_reads_of_a_large_file_parse_it_once_per_change_of_the_file()
    {
        // The file is built in memory and written once. Going through KeyValueStore.Save would
        // write the file 200,000 times.
        var keys = KeyFile.ReadOrEmpty(File);
        for (int i = 0; i < 200_000; i++) keys.Save("Key" + i, i);
        keys.WriteTo(File);
        // This first load parses the file and fills the cache that the reads below depend on.
        Assert.Equal(7, KeyValueStore.Load<int>("Key7", File));
        var written = System.IO.File.GetLastWriteTimeUtc(File);

        // Bytes that no longer parse, with the file's length and time kept: reads answer from what was parsed.
        var bytes = System.IO.File.ReadAllBytes(File);
        // Overwriting the bytes in place keeps the length, and the write time is put back below,
        // so a check of those two sees no change.
        Array.Fill(bytes, (byte)'x');
        System.IO.File.WriteAllBytes(File, bytes);
        System.IO.File.SetLastWriteTimeUtc(File, written);
        // Steps of 997 give 101 reads, from Key0 to Key99700. One that parsed the file again would
        // throw on the overwritten bytes.
        for (int i = 0; i < 100_000; i += 997) Assert.Equal(i, KeyValueStore.Load<int>("Key" + i, File));
        Assert.True(KeyValueStore.KeyExists("Key199999", File));

        // A change of the file is read again.
        System.IO.File.SetLastWriteTimeUtc(File, written.AddSeconds(1));
        // The length is still the same, so the write time moved by one second is what forces the
        // new parse, which now fails.
        Assert.Throws<StoreException>(() => KeyValueStore.Load<int>("Key7", File));
        System.IO.File.WriteAllText(File, "{}");
        KeyValueStore.Save("Key7", 70, File);
        // Key8 was in the first file. Its absence shows that the save started from the new content
        // and not from the old cached keys.
        Assert.Equal((70, false), (KeyValueStore.Load<int>("Key7", File), KeyValueStore.KeyExists("Key8", File)));
        // This write bypasses KeyValueStore, so the store has to notice it from the file when it
        // next loads.
        var other = KeyFile.ReadOrEmpty(File);
        other.Save("Key7", 700);
        other.WriteTo(File);
        Assert.Equal(700, KeyValueStore.Load<int>("Key7", File));
        System.IO.File.Delete(File);
        // Cached values must not outlive a deleted file: the fallback comes back and the key is
        // gone.
        Assert.Equal((-1, false), (KeyValueStore.Load("Key7", File, -1), KeyValueStore.KeyExists("Key7", File)));
    }
}

public class SaveImageTests
{
    [Theory]
    [InlineData("BackgroundImage.jpg", new byte[] { 0xFF, 0xD8 })]
    [InlineData("Image0.png", new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' })]
    public void A_picture_is_written_as_jpeg_for_jpg_paths_and_png_otherwise(string name, byte[] magic)
    {
        using var dir = new TempFolder();
        var texture = new Texture2D(8, 4);
        texture.Fill(new Color(1, 0, 0, 1));
        // The Data folder does not exist yet, so SaveImage has to create it.
        var path = dir[Path.Combine("Data", name)];
        KeyValueStore.SaveImage(texture, path);
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(magic, bytes[..magic.Length]);
        var back = ImageCodec.Decode(bytes);
        Assert.Equal((8, 4), (back.Width, back.Height));
        // JPEG is lossy, so red is compared with a margin instead of exactly 1.
        Assert.True(back.GetPixel(3, 2).R > 0.9f);
    }
}
