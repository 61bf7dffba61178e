using Orvanta.Testing;

namespace Orvanta.Engine.Tests.Storage;

/// <summary>Kills a process that saves in a loop, at several moments, and checks that the file always loads.</summary>
public class StoreKillTests
{
    [Fact]
    public void Killing_a_process_in_the_middle_of_a_save_loop_leaves_a_file_that_loads()
    {
        using var dir = new TempFolder();
        // A killed child cannot clean up after itself: its runtime's files go where this test removes them.
        using var childTemp = new TempFolder();
        var file = dir["loop.sav"];
        var writer = Path.Combine(AppContext.BaseDirectory, "Orvanta.StoreWriter.dll");
        Assert.True(System.IO.File.Exists(writer), $"The writer program is missing at {writer}.");
        int lastStep = -1;

        // Each round kills a fresh writer as it reports one of its moments: just after a payload or a
        // step was saved, while the next save is under way.
        var moments = new[] { "step 0", "payload 1", "step 2", "payload 3", "step 5", "payload 8" };
        for (int round = 0; round < moments.Length; round++)
        {
            KilledChild.RunUntil(writer, [file], moments[round], childTemp.Path);

            // Whatever moment the kill hit, the file is a whole one: the step and the payload belong together.
            int step = KeyValueStore.Load<int>("Step", file);
            var payload = KeyValueStore.Load<string>("Payload", file);
            Assert.True(payload == StoreWriterPayload.For(step) || payload == StoreWriterPayload.For(step + 1),
                $"Round {round}: the payload belongs to neither step {step} nor the next one.");
            Assert.True(step >= 0);
            lastStep = step;
        }

        // A later save sweeps the temporary files the killed writers left behind.
        KeyValueStore.Save("After", lastStep, file);
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
        Assert.Equal(lastStep, KeyValueStore.Load<int>("After", file));
    }
}
