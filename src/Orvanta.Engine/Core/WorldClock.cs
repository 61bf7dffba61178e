namespace Orvanta.Engine;

/// <summary>
/// The time a world runs on: the host's clock, or, while an offline render holds it, a time that
/// moves only when told to. After a hold it goes on at the host clock's pace from where the hold
/// left it, so time never jumps back.
/// </summary>
public sealed class WorldClock : IClock
{
    private readonly IClock _source;
    private double _offset;
    private double _held;

    public WorldClock(IClock source) => _source = source;

    public double Now => IsHeld ? _held : _source.Now + _offset;
    public bool IsHeld { get; private set; }

    /// <summary>The host's own time, which a hold neither stops nor speeds up (real seconds in a window).</summary>
    public double HostNow => _source.Now;

    /// <summary>True while the time moves only when told to (held, or the host's clock is manual): nobody listens in real time.</summary>
    public bool IsManual => IsHeld || _source is ManualClock;

    /// <summary>Stops the clock where it is; returns that time.</summary>
    public double Hold()
    {
        _held = Now;
        IsHeld = true;
        return _held;
    }

    /// <summary>Moves a held clock to <paramref name="now"/> (never backwards).</summary>
    public void Set(double now)
    {
        if (!IsHeld) throw new InvalidOperationException("Only a held clock is set by hand.");
        if (now < _held) throw new ArgumentOutOfRangeException(nameof(now), "A clock does not go back.");
        _held = now;
    }

    public void Release()
    {
        if (!IsHeld) return;
        _offset = _held - _source.Now;
        IsHeld = false;
    }
}
