using Orvanta.Engine;

// Saves into one store file in an endless loop so a test can kill this process in the middle of a write.
// Each round N saves "Payload" (a large text made from N) and then "Step" (N), and prints "payload N"
// and "step N" after each, so the test chooses the moment it kills at.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Orvanta.StoreWriter <store file>");
    return 2;
}
var path = args[0];
for (int step = 0; ; step++)
{
    KeyValueStore.Save("Payload", StoreWriterPayload.For(step), path);
    Console.WriteLine($"payload {step}");
    KeyValueStore.Save("Step", step, path);
    Console.WriteLine($"step {step}");
}

public static class StoreWriterPayload
{
    /// <summary>About 400 KB of text that differs in every round, so each write takes a while.</summary>
    public static string For(int step) => string.Create(400_000, step, static (span, s) =>
    {
        var digits = s.ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (int i = 0; i < span.Length; i++) span[i] = i % 64 == 63 ? '\n' : digits[i % digits.Length];
    });
}
