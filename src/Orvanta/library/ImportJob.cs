using Orvanta.Engine;

namespace Orvanta.Library;

/// <summary>What the user chose when the library already holds a project of the imported name.</summary>
public enum ImportChoice { Replace, KeepBoth, Cancel }

/// <summary>
/// One import, run on a worker so the frame loop goes on: inspect, then (when the library already has a
/// project of that name) wait for the user's choice, stage and swap in. The frame loop reads
/// <see cref="State"/> and the progress, answers <see cref="Choose"/> and may <see cref="Cancel"/> at any
/// time before the swap; the staging folder is removed whatever the end.
/// </summary>
public sealed class ImportJob
{
    public enum Phase { Checking, AwaitingChoice, Copying, Done, InLibrary, Failed, Cancelled }

    private readonly AppPaths _paths;
    private readonly Action<string, string?> _remove;
    private readonly CancellationTokenSource _cancel = new();
    private readonly TaskCompletionSource<ImportChoice> _choice = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile Phase _state = Phase.Checking;
    private long _done, _total;

    private ImportJob(AppPaths paths, string file, Action<string, string?> remove)
    {
        _paths = paths;
        File = file;
        _remove = remove;
    }

    public string File { get; }
    public Phase State => _state;
    public bool IsFinished => _state is Phase.Done or Phase.InLibrary or Phase.Failed or Phase.Cancelled;
    /// <summary>Known once the file is inspected.</summary>
    public ImportPlan? Plan { get; private set; }
    /// <summary>When the library's copy of the same name was saved, while the choice is awaited.</summary>
    public DateTime? LibraryCopySavedAt { get; private set; }
    /// <summary>The name the project is imported under ("Alpha (2)" after "Keep both").</summary>
    public string? FinalName { get; private set; }
    /// <summary>The library copy's key file once done.</summary>
    public string? KeyFile { get; private set; }
    public string? Error { get; private set; }
    public long BytesDone => Interlocked.Read(ref _done);
    public long BytesTotal => Interlocked.Read(ref _total);
    public double Fraction => BytesTotal > 0 ? Math.Clamp((double)BytesDone / BytesTotal, 0, 1) : 0;

    /// <summary>Starts importing <paramref name="file"/> into the library of <paramref name="paths"/>; <paramref name="remove"/> takes a replaced copy away.</summary>
    public static ImportJob Start(AppPaths paths, string file, Action<string, string?> remove)
    {
        var job = new ImportJob(paths, file, remove);
        Task.Run(job.RunAsync);
        return job;
    }

    public void Choose(ImportChoice choice) => _choice.TrySetResult(choice);

    /// <summary>Stops the import unless it is already moving the copy into the library; nothing is changed.</summary>
    public void Cancel()
    {
        _cancel.Cancel();
        _choice.TrySetResult(ImportChoice.Cancel);
    }

    private async Task RunAsync()
    {
        var token = _cancel.Token;
        string? staging = null;
        Phase end;
        try
        {
            ProjectImport.RemoveLeftovers(_paths);
            var plan = ProjectImport.Inspect(_paths, File, token);
            Plan = plan;
            if (plan.InLibrary) end = Phase.InLibrary;
            else
            {
                staging = ProjectImport.StagingFolder(_paths);
                await ImportAsync(plan, staging, token).ConfigureAwait(false);
                end = Phase.Done;
            }
        }
        catch (OperationCanceledException)
        {
            end = Phase.Cancelled;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Error = e.Message;
            end = Phase.Failed;
        }
        // The staging folder is gone before the frame loop hears of the end.
        if (staging is not null) ProjectImport.DeleteQuietly(staging);
        _state = end;
    }

    private async Task ImportAsync(ImportPlan plan, string staging, CancellationToken token)
    {
        var name = plan.Name;
        bool replace = false;
        if (ProjectImport.LibraryCopySavedAt(_paths, name) is { } existing)
        {
            LibraryCopySavedAt = existing;
            _state = Phase.AwaitingChoice;
            var choice = await _choice.Task.ConfigureAwait(false);
            if (choice == ImportChoice.Cancel) throw new OperationCanceledException(token);
            replace = choice == ImportChoice.Replace;
            if (!replace) name = Orvanta.Project.ProjectNames.FreeName(name, n => ProjectImport.LibraryCopySavedAt(_paths, n) is not null);
        }
        FinalName = name;
        Interlocked.Exchange(ref _total, plan.TotalBytes);
        _state = Phase.Copying;
        var staged = ProjectImport.Stage(plan, staging, (done, total) =>
        {
            Interlocked.Exchange(ref _total, total);
            Interlocked.Exchange(ref _done, done);
        }, token);
        token.ThrowIfCancellationRequested();
        // From here on the import runs to its end: the swap is a few renames, and it undoes itself on failure.
        KeyFile = ProjectImport.SwapIn(_paths, staged, plan.Name, name, replace, (aside, original) => _remove(aside, original));
    }
}
