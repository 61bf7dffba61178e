using System.Collections;

namespace Orvanta.Engine;

/// <summary>
/// The scenario a host plays (see <see cref="ScriptPlayer"/>), one step a frame. A step that fails is
/// logged, written to the error stream and ends the scenario with exit code 1.
/// </summary>
public sealed class ScenarioRun(Log log)
{
    private IEnumerator? _steps;
    private bool _over;

    /// <summary>Makes <paramref name="steps"/> the running scenario.</summary>
    public void Play(IEnumerator steps)
    {
        _steps = steps;
        _over = false;
    }

    /// <summary>Whether a scenario is playing (its steps stand in for the host's input).</summary>
    public bool IsPlaying => _steps is not null && !_over;

    /// <summary>Whether a scenario was played and has ended, by its last step or a failure.</summary>
    public bool IsOver => _over;

    /// <summary>0, or 1 once a step has failed.</summary>
    public int ExitCode { get; private set; }

    /// <summary>One step of the running scenario; false once it has ended or failed.</summary>
    public bool Advance()
    {
        if (!IsPlaying) return false;
        try
        {
            if (_steps!.MoveNext()) return true;
        }
        catch (ScriptException e)
        {
            log.Error(e.Message);
            Console.Error.WriteLine(e.Message);
            ExitCode = 1;
        }
        _over = true;
        return false;
    }
}
