using System.Collections;

namespace Orvanta.Engine;

/// <summary>A component that can be switched on and off and can run step-wise routines.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAttached && !IsDestroyed) World.Lifecycle.RefreshComponent(this);
        }
    }

    public override bool IsActiveAndEnabled => _enabled && base.IsActiveAndEnabled;

    protected FrameTime Time => World.Time;
    protected InputState Input => World.Input;
    protected Log Log => World.Log;
    protected ScreenManager Screens => World.Screens;

    /// <summary>Starts a routine; its first step runs at once, later steps on the frames its waits choose.</summary>
    public Routine StartRoutine(IEnumerator steps) => World.Routines.Start(this, steps);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => World.Routines.StopAll(this);
}
