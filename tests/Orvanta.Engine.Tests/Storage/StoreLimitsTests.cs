/*
 * Checks how KeyValueStore treats files and texts at the edge of what it accepts: broken or
 * oversized files must end in a StoreException, while strings that are not valid Unicode must
 * survive a save and a load. The last test replays one list of writes both through
 * KeyValueStore.Save and through a KeyFile batch and compares the resulting bytes. xUnit builds a
 * new instance of the class for each test case, so each one starts with its own TempFolder,
 * released in Dispose.
 */
namespace Orvanta.Engine.Tests.Storage;

/// <summary>Key files that are malformed, oversized or hold texts JSON cannot carry as they are.</summary>
public class StoreLimitsTests : IDisposable
{
    private readonly TempFolder _dir = new();
    /// <summary>
    /// Hides System.IO.File inside this class, which is why calls to the framework's type are
    /// written out in full.
    /// </summary>
    private string File => _dir["project.sav"];

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The rows are a repeated key, a repeated record field, an escaped lone surrogate, a code unit
    /// of 70000 (above the 16-bit maximum of 65535) and text that is not JSON. The second argument
    /// is what the message must mention besides the path.
    /// </summary>
    [Theory]
    [InlineData("{\"A\": {\"type\": \"int\", \"value\": 1}, \"A\": {\"type\": \"int\", \"value\": 2}}", "Duplicate")]
    [InlineData("{\"R\": {\"type\": \"record\", \"kind\": \"K\", \"value\": {\"f\": {\"type\": \"int\", \"value\": 1}, \"f\": {\"type\": \"int\", \"value\": 2}}}}", "Duplicate")]
    [InlineData("{\"A\": {\"type\": \"text\", \"value\": \"\\ud800\"}}", "\"A\"")]
    [InlineData("{\"A\": {\"type\": \"text\", \"units\": [70000]}}", "\"A\"")]
    [InlineData("\u00e6\u00e6", "unreadable")]
    public void Malformed_content_is_a_store_error_naming_the_file(string content, string detail)
    {
        System.IO.File.WriteAllText(File, content);
        var e = Record.Exception(() => KeyValueStore.Load("A", File));
        // The record row stores its entry under R, so the result of loading A is replaced by that
        // of loading R.
        if (content.Contains("\"R\"")) e = Record.Exception(() => KeyValueStore.Load("R", File));
        var store = Assert.IsType<StoreException>(e);
        Assert.Contains(File, store.Message);
        Assert.Contains(detail, store.Message);
    }

    [Fact]
    public void A_key_file_over_64_MB_is_refused_before_it_is_read()
    {
        using (var stream = new FileStream(File, FileMode.Create)) stream.SetLength(KeyValueStore.MaxFileBytes + 1); // sparse: takes no disk
        // The counter covers this thread alone, so tests running in parallel cannot disturb it;
        // reading the file would push it far past the 1 MB allowed.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<StoreException>(() => KeyValueStore.Load<int>("A", File, 0));
        Assert.Contains("too large", e.Message);
        Assert.Contains(File, e.Message);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1024 * 1024, "The refused file was read.");
        // A save into it is refused the same way and leaves it and no temporary file behind.
        Assert.Throws<StoreException>(() => KeyValueStore.Save("A", 1, File));
        Assert.Equal(KeyValueStore.MaxFileBytes + 1, new FileInfo(File).Length);
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.tmp"));
    }

    [Theory]
    [InlineData("a\ud800b")]
    [InlineData("\udc00")]
    [InlineData("end\ud83d")]
    [InlineData("pair \ud83d\ude00 and lone \ude00")]
    public void A_text_with_a_lone_surrogate_is_saved_and_reloaded_unchanged(string text)
    {
        KeyValueStore.Save("Text0", text, File);
        // The second save has to carry the odd text in Text0 over into the rewritten file.
        KeyValueStore.Save("Text1", "plain", File);
        Assert.Equal(text, KeyValueStore.Load<string>("Text0", File));
        Assert.Equal("plain", KeyValueStore.Load<string>("Text1", File));
        var record = new StoreRecord("K", new Dictionary<string, object?> { ["name"] = text });
        KeyValueStore.Save("Record", record, File);
        Assert.Equal(text, KeyValueStore.Load<StoreRecord>("Record", File)["name"]);
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.tmp"));
    }

    [Fact]
    public void One_batched_write_leaves_the_file_the_same_saves_made_one_by_one_leave()
    {
        var first = _dir["first.sav"];
        var second = _dir["second.sav"];
        // An earlier save with more objects: its higher keys are not written again and stay.
        foreach (var path in new[] { first, second })
        {
            KeyValueStore.Save("ProjectName", "", path);
            KeyValueStore.Save("Spectrum0", 1, path);
            KeyValueStore.Save("Spectrum1", 2, path);
            KeyValueStore.Save("SpectrumsCount", 2, path);
        }
        var writes = new (string Key, object? Value)[]
        {
            ("ProjectName", ""), ("SingleBackgroundColor", new Color(0.1f, 0.2f, 0.3f, 1)), ("Spectrum0", 5),
            ("SpectrumScaleEffect0", null), ("SpectrumsCount", 1), ("Text0", "hi\ud800"), ("TextsCount", 1),
        };
        foreach (var (key, value) in writes) KeyValueStore.Save(key, value, first);
        var old = System.IO.File.ReadAllBytes(second);
        var batch = KeyFile.ReadOrEmpty(second);
        foreach (var (key, value) in writes) batch.Save(key, value);
        Assert.Equal(old, System.IO.File.ReadAllBytes(second)); // nothing is written until the batch is
        batch.WriteTo(second);

        Assert.Equal(System.IO.File.ReadAllBytes(first), System.IO.File.ReadAllBytes(second));
        // Overwritten keys keep their place and new ones follow in the order of writing. Spectrum1
        // stays although SpectrumsCount is now 1, and the key saved with null is listed too.
        Assert.Equal(new[] { "ProjectName", "Spectrum0", "Spectrum1", "SpectrumsCount", "SingleBackgroundColor", "SpectrumScaleEffect0", "Text0", "TextsCount" },
            KeyValueStore.Keys(second));
    }
}
