using Orvanta.Engine;

namespace Orvanta.Project;

/// <summary>
/// The file work of saves, loads and the recent list, run on a worker one piece after another, so two
/// saves never interleave their writes and a load reads only after the saves started before it.
/// </summary>
public sealed class ProjectWriteQueue : ICopyOnClone
{
    private Task _writes = Task.CompletedTask;

    /// <summary>A copied saving system queues its own work.</summary>
    object ICopyOnClone.CopyFor(CopyContext context) => new ProjectWriteQueue();

    /// <summary>Yes while file work queued so far has not finished.</summary>
    public bool IsWriting => !_writes.IsCompleted;

    /// <summary>Completes when every piece queued so far has finished (whether or not it succeeded).</summary>
    public Task WhenWritten => _writes.ContinueWith(static _ => { }, TaskScheduler.Default);

    /// <summary>Queues a write; its task fails with the write's exception.</summary>
    public Task Enqueue(Action write) =>
        _writes = _writes.ContinueWith(_ => write(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

    /// <summary>Queues a read after the writes before it, without holding back later writes.</summary>
    public Task<T> After<T>(Func<T> read) =>
        _writes.ContinueWith(_ => read(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

    /// <summary>Adds the project to the recent list after the file work queued before it (the list is a file written to disk).</summary>
    public void RememberRecent(World world, string keyFile) => Enqueue(() => RecentProjects.Remember(world, keyFile));
}
