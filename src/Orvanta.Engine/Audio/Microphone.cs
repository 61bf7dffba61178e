namespace Orvanta.Engine;

/// <summary>A source of captured sound: the recording devices of the machine (or a test's scripted ones).</summary>
public interface ICaptureBackend
{
    /// <summary>Names of the recording devices; the first is the default.</summary>
    IReadOnlyList<string> Devices { get; }
    /// <summary>Starts capturing mono samples from a device at a rate.</summary>
    ICaptureStream Open(string device, int frequency);
}

/// <summary>A running capture; drained once per frame on the main thread.</summary>
public interface ICaptureStream : IDisposable
{
    /// <summary>Copies the samples captured since the last call (at most <c>destination.Length</c>) and returns how many.</summary>
    int Read(Span<float> destination);
}

/// <summary>A machine without recording devices.</summary>
public sealed class NoCaptureBackend : ICaptureBackend
{
    public static readonly NoCaptureBackend Instance = new();
    public IReadOnlyList<string> Devices => [];
    public ICaptureStream Open(string device, int frequency) =>
        throw new InvalidOperationException("There is no recording device.");
}

/// <summary>
/// Microphone capture into looping clips. <see cref="Start"/> returns a mono clip of the given
/// length that the capture writes into frame by frame; <see cref="GetPosition"/> is where it writes
/// next. A null or empty device name means the default (first) device.
/// </summary>
public sealed class Microphone
{
    private sealed class Capture(string device, AudioClip clip, ICaptureStream stream, bool loop)
    {
        public readonly string Device = device;
        public readonly AudioClip Clip = clip;
        public readonly ICaptureStream Stream = stream;
        public readonly bool Loop = loop;
        public int Position;
    }

    private readonly AudioSystem _audio;
    private readonly List<Capture> _captures = new();
    private readonly float[] _scratch = new float[4096];

    internal Microphone(AudioSystem audio) => _audio = audio;

    /// <summary>The recording devices; the host wires the machine's, tests a scripted one.</summary>
    public ICaptureBackend Backend { get; set; } = NoCaptureBackend.Instance;

    public IReadOnlyList<string> Devices => Backend.Devices;

    /// <summary>Starts capturing; null (with an error in the log) when the device does not exist.</summary>
    public AudioClip? Start(string? deviceName, bool loop, int lengthSec, int frequency)
    {
        var device = Resolve(deviceName);
        if (device is null)
        {
            _audio.Log?.Error(deviceName is null or ""
                ? "Microphone: there is no recording device."
                : $"Microphone: there is no recording device named \"{deviceName}\".");
            return null;
        }
        if (lengthSec < 1 || frequency < 1)
            throw new ArgumentOutOfRangeException(nameof(lengthSec), "A capture needs a length of at least one second and a positive frequency.");
        End(device);
        var stream = Backend.Open(device, frequency);
        var clip = AudioClip.Create("Microphone", lengthSec * frequency, 1, frequency);
        _captures.Add(new Capture(device, clip, stream, loop));
        return clip;
    }

    public void End(string? deviceName)
    {
        var capture = Find(deviceName);
        if (capture is null) return;
        capture.Stream.Dispose();
        _captures.Remove(capture);
    }

    public bool IsRecording(string? deviceName) => Find(deviceName) is not null;

    /// <summary>The frame of the capture clip that is written next; 0 when not recording.</summary>
    public int GetPosition(string? deviceName) => Find(deviceName)?.Position ?? 0;

    private string? Resolve(string? deviceName)
    {
        var devices = Backend.Devices;
        if (string.IsNullOrEmpty(deviceName)) return devices.Count > 0 ? devices[0] : null;
        for (int i = 0; i < devices.Count; i++)
            if (devices[i] == deviceName) return devices[i];
        return null;
    }

    private Capture? Find(string? deviceName)
    {
        var device = string.IsNullOrEmpty(deviceName) ? (Backend.Devices.Count > 0 ? Backend.Devices[0] : null) : deviceName;
        for (int i = 0; i < _captures.Count; i++)
            if (_captures[i].Device == device) return _captures[i];
        return null;
    }

    /// <summary>Moves what each capture has collected into its clip, wrapping when looping and ending when full.</summary>
    internal void Collect()
    {
        for (int i = _captures.Count - 1; i >= 0; i--)
        {
            var capture = _captures[i];
            int length = capture.Clip.Samples;
            while (true)
            {
                int n = capture.Stream.Read(_scratch);
                if (n <= 0) break;
                int written = 0;
                while (written < n)
                {
                    int room = length - capture.Position;
                    int chunk = Math.Min(room, n - written);
                    lock (_audio.Gate) capture.Clip.SetData(_scratch.AsSpan(written, chunk), capture.Position);
                    written += chunk;
                    capture.Position += chunk;
                    if (capture.Position < length) continue;
                    if (!capture.Loop)
                    {
                        capture.Stream.Dispose();
                        _captures.RemoveAt(i);
                        goto next;
                    }
                    capture.Position = 0;
                }
                if (n < _scratch.Length) break;
            }
        next:;
        }
    }

    internal void EndAll()
    {
        foreach (var capture in _captures) capture.Stream.Dispose();
        _captures.Clear();
    }
}
