namespace Orvanta.Engine;

/// <summary>
/// Plays a clip into the mix. <see cref="Play"/> starts from the current position (the start after
/// <see cref="Stop"/> or the end of the clip, where it was after <see cref="Pause"/>) and restarts
/// from the start when already playing. Playback ends at the end of the clip unless
/// <see cref="Loop"/> is set; <see cref="IsPlaying"/> is then false.
///
/// <see cref="Volume"/> and <see cref="Mute"/> shape the source's own output (its output and
/// spectrum data); <see cref="OutputGroup"/> decides how it reaches the mix.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private Voice? _voice;
    private AudioClip? _clip;
    private float _volume = 1f;

    public bool PlayOnAwake;
    public bool Loop;
    public bool Mute;
    /// <summary>Stored for the scene's sake; sound is not positioned.</summary>
    public bool Spatialize;
    public AudioGroup? OutputGroup;

    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The gain of this source's output in the mix: its group's, or 0 when the group is muted.</summary>
    public float GroupGain => OutputGroup is not { } group ? 1f : group.Mute ? 0f : Math.Clamp(group.Volume, 0f, 1f);

    /// <summary>The factor the clip's samples reach the mix with: 0 when muted, else the volume times the group's gain.</summary>
    public float LevelInMix => Mute ? 0f : Volume * GroupGain;

    internal Voice Voice => _voice ??= new Voice(this, World.Audio.OutputChannels) { Clip = _clip };
    private AudioSystem Audio => World.Audio;

    /// <summary>The clip to play; changing it stops playback and goes back to the start.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            lock (Audio.Gate)
            {
                StopLocked();
                Voice.DetachReader();
                Voice.Clip = value;
            }
        }
    }

    public bool IsPlaying => _voice is { Playing: true };

    /// <summary>Play position in frames of the clip.</summary>
    public int TimeSamples
    {
        get => _voice is null ? 0 : (int)_voice.Position;
        set
        {
            lock (Audio.Gate)
            {
                int max = _clip is { Samples: > 0 } c ? c.Samples - 1 : 0;
                Voice.MoveTo(Math.Clamp(value, 0, max));
            }
        }
    }

    /// <summary>Play position in seconds (hides the frame clock, which a source does not need).</summary>
    public new float Time
    {
        get => _voice is null || _clip is not { Frequency: > 0 } c ? 0f : (float)(_voice.Position / c.Frequency);
        set
        {
            if (_clip is not { Frequency: > 0 } c) return;
            TimeSamples = (int)(Math.Max(0, value) * c.Frequency);
        }
    }

    public void Play()
    {
        if (!SceneObject.IsAlive() || SceneObject.IsTemplate) return;
        if (_clip is null)
        {
            World.Log.Warning($"The audio source on \"{Name}\" has no clip to play.");
            return;
        }
        if (!_clip.IsReadyToPlay)
        {
            World.Log.Warning($"The audio source on \"{Name}\" cannot play \"{_clip.Name}\" yet: its clip is {_clip.LoadState}.");
            return;
        }
        lock (Audio.Gate)
        {
            var voice = Voice;
            if (voice.Playing && !voice.Paused) voice.Position = 0;
            voice.Clip = _clip;
            voice.AttachReader();
            voice.Paused = false;
            voice.Playing = true;
            Audio.Mixer.Add(this);
        }
    }

    public void Stop()
    {
        if (_voice is null) return;
        lock (Audio.Gate) StopLocked();
    }

    /// <summary>Stops without going back to the start; <see cref="Play"/> or <see cref="UnPause"/> continue from here.</summary>
    public void Pause()
    {
        if (_voice is not { Playing: true }) return;
        lock (Audio.Gate)
        {
            _voice.Playing = false;
            _voice.Paused = true;
            Audio.Mixer.Remove(this);
        }
    }

    public void UnPause()
    {
        if (_voice is { Paused: true }) Play();
    }

    private void StopLocked()
    {
        if (_voice is null) return;
        _voice.Playing = false;
        _voice.Paused = false;
        _voice.MoveTo(0);
        Audio.Mixer.Remove(this);
    }

    /// <summary>The newest output samples of this source on one channel, oldest first.</summary>
    public void GetOutputData(float[] samples, int channel) => Audio.GetOutputData(Voice.History, samples, channel);

    /// <summary>The spectrum of this source's newest output; see <see cref="AudioSystem.GetSpectrumData"/> for the scale.</summary>
    public void GetSpectrumData(float[] samples, int channel, FftWindow window) =>
        Audio.GetSpectrumData(Voice.History, Voice.Spectra, samples, channel, window);

    /// <summary>Hands every block this source renders (after volume and mute, before its group) to a recorder.</summary>
    public void AddTap(IAudioTap tap)
    {
        lock (Audio.Gate) Voice.AddTap(tap);
    }

    public void RemoveTap(IAudioTap tap)
    {
        lock (Audio.Gate) Voice.RemoveTap(tap);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && _clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        if (_voice is null) return;
        lock (Audio.Gate)
        {
            StopLocked();
            _voice.DetachReader();
        }
    }

    protected internal override void OnCopied(CopyContext context) => _voice = null;
}
