using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Orvanta.Engine;

/// <summary>
/// The sound card through raylib: an audio stream whose callback pulls float stereo blocks from the
/// mixer on raylib's audio thread. The callback runs under raylib's own audio lock, so it calls no
/// raylib audio function; it takes the mixer's lock only for the render.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioOutputDevice
{
    private static RaylibAudioDevice? _current;
    private readonly AudioSystem _audio;
    private AudioStream _stream;
    private bool _open;

    private RaylibAudioDevice(AudioSystem audio) => _audio = audio;

    public string Name => "raylib";
    public bool IsHeard => true;

    /// <summary>Opens the default output device; null when there is none (no sound card, no server).</summary>
    public static RaylibAudioDevice? TryOpen(AudioSystem audio)
    {
        if (_current is not null) return null;
        try
        {
            if (!Raylib.IsAudioDeviceReady()) NativeAudioErrors.Quietly(Raylib.InitAudioDevice);
            if (!Raylib.IsAudioDeviceReady()) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            audio.Log?.Warning($"The audio library cannot be loaded: {e.Message}");
            return null;
        }
        var device = new RaylibAudioDevice(audio);
        Raylib.SetAudioStreamBufferSizeDefault(1024);
        device._stream = Raylib.LoadAudioStream((uint)audio.OutputSampleRate, 32, (uint)audio.OutputChannels);
        _current = device;
        Raylib.SetAudioStreamCallback(device._stream, &Fill);
        Raylib.PlayAudioStream(device._stream);
        device._open = true;
        return device;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var device = _current;
        if (device is null) return;
        var audio = device._audio;
        var output = new Span<float>(buffer, (int)frames * audio.OutputChannels);
        try
        {
            lock (audio.Gate)
            {
                // While an offline render holds the mix, the card plays silence.
                if (audio.Feeds(device)) audio.Mixer.Render(output, (int)frames);
                else output.Clear();
            }
        }
        catch (Exception)
        {
            // An exception must not cross into native code: the block plays as silence.
            output.Clear();
        }
    }

    public void OnFrame() { }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
        _current = null;
    }
}
