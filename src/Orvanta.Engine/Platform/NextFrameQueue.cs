namespace Orvanta.Engine;

/// <summary>
/// Runs platform callbacks on the main thread after the current frame has ended, the way answers of
/// phone pickers arrive "later". Any thread may post (a recorder finishing its file posts from its own).
/// A failing callback is logged (or rethrown when the world asks for it).
/// </summary>
public sealed class NextFrameQueue
{
    private readonly World _world;
    private List<Action> _pending = new();
    private List<Action> _running = new();
    private readonly object _gate = new();

    public NextFrameQueue(World world)
    {
        _world = world;
        world.FrameEnded += RunPending;
    }

    public int Count
    {
        get { lock (_gate) return _pending.Count; }
    }

    public void Post(Action action)
    {
        lock (_gate) _pending.Add(action);
    }

    private void RunPending()
    {
        lock (_gate)
        {
            if (_pending.Count == 0) return;
            (_pending, _running) = (_running, _pending);
        }
        foreach (var action in _running)
        {
            try { action(); }
            catch (Exception e) when (!_world.RethrowComponentExceptions)
            {
                _world.Log.Error($"A platform callback failed: {e}");
            }
        }
        _running.Clear();
    }
}
