/*
 * Wraps the `arecord` command line tool as a microphone source. `TryCreate` runs it once to list
 * the devices, and `ParseDeviceList` turns the text into name and id pairs that stay fixed for the
 * life of the instance. `Open` looks up the id behind a name and starts a second, long-running
 * process for the capture. A background thread moves that process's output into a queue, which the
 * caller drains through `Read`. The queue is the meeting point of the two threads, so both lock
 * it. Disposing the stream kills the process, which in turn ends the thread.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Orvanta.Engine;

/// <summary>
/// The machine's recording devices through ALSA's <c>arecord</c> program: the list comes from
/// <c>arecord -l</c> (names "card name: device name", with the ALSA id "hw:card,device" behind
/// each), a capture is an <c>arecord</c> process writing raw mono float samples that a reader thread
/// collects. Without the program or without devices the list is empty.
/// </summary>
public sealed partial class ArecordCaptureBackend : ICaptureBackend
{
    private readonly List<(string Name, string Id)> _devices;
    private readonly string[] _names;

    private ArecordCaptureBackend(List<(string Name, string Id)> devices)
    {
        _devices = devices;
        _names = devices.Select(d => d.Name).ToArray();
    }

    public IReadOnlyList<string> Devices => _names;

    /// <summary>Lists the devices now; null when <c>arecord</c> cannot be run.</summary>
    public static ArecordCaptureBackend? TryCreate()
    {
        try
        {
            var info = new ProcessStartInfo("arecord", "-l") { RedirectStandardOutput = true, RedirectStandardError = true };
            using var p = Process.Start(info);
            if (p is null) return null;
            // Draining the output before waiting matters: a child blocked on a full pipe would not
            // exit.
            string text = p.StandardOutput.ReadToEnd();
            p.WaitForExit(3000);
            return new ArecordCaptureBackend(ParseDeviceList(text));
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    /// <summary>Reads the capture devices out of <c>arecord -l</c>'s listing.</summary>
    public static List<(string Name, string Id)> ParseDeviceList(string listing)
    {
        var devices = new List<(string, string)>();
        foreach (Match m in DeviceLine().Matches(listing))
        {
            string card = m.Groups["card"].Value, device = m.Groups["device"].Value;
            string name = $"{m.Groups["cardName"].Value.Trim()}: {m.Groups["deviceName"].Value.Trim()}";
            devices.Add((name, $"hw:{card},{device}"));
        }
        return devices;
    }

    /// <summary>
    /// `Multiline` lets `^` match at each line, so other lines of the listing are skipped. "card 1:
    /// Mic [USB Mic], device 0: Audio [USB Audio]" yields the name "USB Mic: USB Audio" and the id
    /// "hw:1,0".
    /// </summary>
    [GeneratedRegex(@"^card (?<card>\d+): [^\[]*\[(?<cardName>[^\]]*)\], device (?<device>\d+): [^\[]*\[(?<deviceName>[^\]]*)\]", RegexOptions.Multiline)]
    private static partial Regex DeviceLine();

    public ICaptureStream Open(string device, int frequency)
    {
        // Throws InvalidOperationException for a name not in the list; of two devices with equal
        // names, the first is opened.
        string id = _devices.First(d => d.Name == device).Id;
        return new Stream(id, frequency);
    }

    private sealed class Stream : ICaptureStream
    {
        private readonly Process _process;
        private readonly Queue<float> _pending = new();
        private readonly Thread _reader;

        public Stream(string id, int frequency)
        {
            // The prefix makes "hw:1,0" into "plughw:1,0", so ALSA converts when the hardware
            // lacks mono float at this rate.
            var info = new ProcessStartInfo("arecord")
            {
                ArgumentList = { "-q", "-D", "plug" + id, "-f", "FLOAT_LE", "-c", "1", "-r", frequency.ToString(), "-t", "raw" },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            _process = Process.Start(info) ?? throw new InvalidOperationException("arecord did not start.");
            _reader = new Thread(ReadLoop) { IsBackground = true, Name = "Microphone capture" };
            _reader.Start();
        }

        private void ReadLoop()
        {
            var stdout = _process.StandardOutput.BaseStream;
            var buffer = new byte[4096];
            int carry = 0;
            // Disposal can close the pipe during a read; the exceptions this raises end the thread
            // quietly instead of crashing the program.
            try
            {
                while (true)
                {
                    int n = stdout.Read(buffer, carry, buffer.Length - carry);
                    if (n <= 0) return;
                    n += carry;
                    // A read may stop inside a 4-byte sample. With n = 4095, whole is 4092 and the
                    // 3 bytes left move to the front, where the next read appends to them. As
                    // carry stays below 4, the read always has room, and zero bytes means the
                    // output ended.
                    int whole = n / 4 * 4;
                    lock (_pending)
                        for (int i = 0; i < whole; i += 4) _pending.Enqueue(BitConverter.ToSingle(buffer, i));
                    carry = n - whole;
                    Array.Copy(buffer, whole, buffer, 0, carry);
                }
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException) { }
        }

        /// <summary>
        /// Does not wait for sound: it returns how many samples were copied, possibly 0, and leaves
        /// the rest of the destination untouched.
        /// </summary>
        public int Read(Span<float> destination)
        {
            lock (_pending)
            {
                int n = Math.Min(destination.Length, _pending.Count);
                for (int i = 0; i < n; i++) destination[i] = _pending.Dequeue();
                return n;
            }
        }

        public void Dispose()
        {
            // The catch also covers a repeated Dispose, where `HasExited` throws because the
            // process object is already released.
            try { if (!_process.HasExited) _process.Kill(); }
            catch (InvalidOperationException) { }
            _process.Dispose();
        }
    }
}
