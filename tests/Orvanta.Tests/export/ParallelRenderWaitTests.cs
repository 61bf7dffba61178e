namespace Orvanta.Tests.Export;

/// <summary>
/// The parallel render's wait for its parts, against parts whose state is scripted look by look: a part
/// can be running at one look and ended at the next, as real child processes end between two looks.
/// </summary>
public sealed class ParallelRenderWaitTests
{
    /// <summary>A part answering its exit code from a script, one entry a look (null while running); the last entry holds.</summary>
    private sealed class ScriptedPart(string name, params int?[] looks)
    {
        private int _look;
        public string Name { get; } = name;

        public int? Look() => looks[Math.Min(_look++, looks.Length - 1)];
    }

    /// <summary>Parts by their looks, the part the wait ends with ("" when all ended well) and the waits on the way.</summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        // Every part ends between the look that saw it running and the wait: the render goes on to the join.
        { "a:run,0 b:run,0 c:run,0", "", "a" },
        // Two parts have ended at the first look, the last one ends while it is waited on.
        { "a:0 b:0 c:run,0", "", "c" },
        // A part that fails is named at once, while the others still run.
        { "a:run b:2 c:run", "b", "" },
        // A part that fails after the others ended well.
        { "a:0 b:run,run,137 c:0", "b", "bb" },
        // The first part outlives the others; each round waits on the first one still running.
        { "a:run,run,run,0 b:run,0 c:0", "", "aaa" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_wait_ends_when_every_part_has_ended_or_names_the_first_that_failed(string script, string failing, string waits)
    {
        var parts = script.Split(' ').Select(p =>
        {
            var (name, looks) = (p.Split(':')[0], p.Split(':')[1].Split(','));
            return new ScriptedPart(name, looks.Select(l => l == "run" ? (int?)null : int.Parse(l, System.Globalization.CultureInfo.InvariantCulture)).ToArray());
        }).ToList();
        var waited = new List<string>();
        int shown = 0;

        var failed = ParallelRender.WaitForParts(parts, p => p.Look(), p => waited.Add(p.Name), () => shown++);

        Assert.Equal(failing, failed?.Name ?? "");
        Assert.Equal(waits, string.Concat(waited));
        Assert.Equal(waited.Count, shown); // progress is shown before each wait
    }
}
