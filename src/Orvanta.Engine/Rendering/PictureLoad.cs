namespace Orvanta.Engine;

/// <summary>
/// A picture read and decoded on a worker. A routine yields it and, resumed on the main thread once it is
/// done, uses <see cref="Texture"/> or reports <see cref="Error"/>; the frame loop never waits for the decoder.
/// </summary>
public sealed class PictureLoad : IAsyncOperation
{
    private readonly TaskCompletionSource _finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile bool _done;

    private PictureLoad(string name) => Name = name;

    /// <summary>The picture's file name, also the decoded texture's name.</summary>
    public string Name { get; }
    public bool IsDone => _done;
    public float Progress => _done ? 1f : 0f;
    /// <summary>The decoded picture; null until done and when it failed.</summary>
    public Texture2D? Texture { get; private set; }
    /// <summary>Why there is no picture, in words for the user; null on success.</summary>
    public string? Error { get; private set; }
    public bool IsSuccess => _done && Texture is not null;
    /// <summary>Completes with the load (for callers off the frame loop, such as tests and workers).</summary>
    public Task Completion => _finished.Task;

    /// <summary>Reads and decodes the picture file at <paramref name="path"/>, scaled down to fit <paramref name="maxSide"/> when that is &gt; 0.</summary>
    public static PictureLoad FromFile(string path, int maxSide = 0)
    {
        var load = new PictureLoad(Path.GetFileName(path));
        Task.Run(() => load.Run(() => MediaFiles.ReadBounded(path, MediaFiles.MaxPictureBytes), maxSide));
        return load;
    }

    /// <summary>Decodes bytes already in memory; <paramref name="name"/> names the picture in messages.</summary>
    public static PictureLoad FromBytes(byte[] data, string name, int maxSide = 0)
    {
        var load = new PictureLoad(name);
        Task.Run(() => load.Run(() => data, maxSide));
        return load;
    }

    private void Run(Func<byte[]> read, int maxSide)
    {
        try
        {
            var picture = ImageCodec.Decode(read(), Name, maxSide);
            if (picture.IsSuccess) Texture = new Texture2D(picture.Width, picture.Height, picture.Rgba!) { Name = Name };
            else Error = picture.Error;
        }
        catch (IOException e) { Error = e.Message; }
        catch (Exception e)
        {
            // Whatever goes wrong on the worker ends the load, so the routine waiting for it always resumes.
            Error = $"The picture \"{Name}\" cannot be read: {e.Message}";
        }
        _done = true;
        _finished.TrySetResult();
    }
}
