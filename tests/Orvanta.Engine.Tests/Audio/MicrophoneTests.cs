/*
 * Exercises microphone capture without hardware: a scripted backend plays the recording devices,
 * and the host's manual clock sets how much sound they have produced. The capture tests assign the
 * backend before Start, advance the host so that the clip fills, then look at position, recording
 * state and sound. The last test is separate and feeds text to the parser of the ALSA device
 * listing.
 */
using Orvanta.Engine;
using static Orvanta.Engine.Tests.Audio.AudioFixtures;

namespace Orvanta.Engine.Tests.Audio;

public class MicrophoneTests
{
    /// <summary>Recording devices that hear a steady sine, as fast as the host's clock moves.</summary>
    private sealed class ScriptedDevices(ManualClock clock, params string[] names) : ICaptureBackend
    {
        public IReadOnlyList<string> Devices { get; } = names;
        public int Open_calls;
        public int Disposed;

        public ICaptureStream Open(string device, int frequency)
        {
            Open_calls++;
            return new Stream(this, clock, frequency);
        }

        private sealed class Stream(ScriptedDevices owner, ManualClock clock, int frequency) : ICaptureStream
        {
            private readonly double _start = clock.Now;
            private long _delivered;

            public int Read(Span<float> destination)
            {
                // The amount due is what the clock has produced since opening, less what was
                // handed out; whatever does not fit stays due for the next Read. After 0.5 s at
                // 44100 Hz, 22050 samples are due, so a buffer of 1000 leaves 21050.
                long due = (long)Math.Round((clock.Now - _start) * frequency) - _delivered;
                int n = (int)Math.Min(due, destination.Length);
                // The phase follows _delivered, not just the buffer index, so the sine runs on
                // without a jump between reads.
                for (int i = 0; i < n; i++)
                    destination[i] = (float)(0.5 * Math.Sin(2 * Math.PI * 1000 * (_delivered + i) / frequency));
                _delivered += n;
                return n;
            }

            public void Dispose() => owner.Disposed++;
        }
    }

    [Fact]
    public void Without_recording_devices_the_list_is_empty_and_a_start_gives_nothing()
    {
        using var host = new HeadlessHost();
        Assert.Empty(host.Audio.Microphone.Devices);
        Assert.Null(host.Audio.Microphone.Start(null, true, 5, 44100));
        Assert.True(host.Log.Contains("no recording device", LogLevel.Error));
        Assert.False(host.Audio.Microphone.IsRecording(null));
    }

    [Fact]
    public void A_looping_capture_fills_its_clip_and_plays_through_a_muted_group()
    {
        using var host = new HeadlessHost();
        var devices = new ScriptedDevices(host.Clock, "Built-in Microphone", "Stereo Mix (Realtek)");
        var mic = host.Audio.Microphone;
        mic.Backend = devices;
        Assert.Equal(["Built-in Microphone", "Stereo Mix (Realtek)"], mic.Devices);

        var clip = mic.Start(null, loop: true, lengthSec: 1, frequency: 44100)!;
        Assert.Equal(44100, clip.Samples);
        Assert.Equal(1, clip.Channels);
        // A null name selects the first device in the list.
        Assert.True(mic.IsRecording(null));
        Assert.True(mic.IsRecording("Built-in Microphone"));
        Assert.False(mic.IsRecording("Stereo Mix (Realtek)"));
        Assert.Equal(0, mic.GetPosition(null));

        host.Advance(0.5);
        Assert.Equal(22050, mic.GetPosition(null), 1.0);

        var source = host.World.CreateObject("Mic").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.OutputGroup = new AudioGroup("Mute") { Mute = true };
        source.Play();
        host.Advance(0.7);
        // 1.2 s have passed in a 1 s loop, so the write position has wrapped to 0.2 s, sample
        // 8820; the margin of 2 allows for rounding.
        Assert.InRange(mic.GetPosition(null), 0.2 * 44100 - 2, 0.2 * 44100 + 2);

        var spectrum = new float[1024];
        source.GetSpectrumData(spectrum, 0, FftWindow.BlackmanHarris);
        // The 44100 Hz clip must be converted to the 48000 Hz output: played sample for sample,
        // the 1 kHz tone would rise to about 1088 Hz and peak in bin 46.
        Assert.Equal(43, ArgMax(spectrum));
        // Muting the group must empty the mix exactly, while the source's own spectrum above still
        // shows the tone.
        host.Audio.GetSpectrumData(spectrum, 0, FftWindow.BlackmanHarris);
        Assert.All(spectrum, v => Assert.Equal(0f, v));

        mic.End(null);
        Assert.False(mic.IsRecording(null));
        Assert.Equal(1, devices.Disposed);
    }

    [Fact]
    public void A_capture_that_does_not_loop_ends_when_its_clip_is_full()
    {
        using var host = new HeadlessHost();
        host.Audio.Microphone.Backend = new ScriptedDevices(host.Clock, "Mic");
        host.Audio.Microphone.Start("Mic", loop: false, lengthSec: 1, frequency: 8000);
        // At 0.9 s, 7200 of the 8000 samples are in; by 1.1 s the clip is full and the capture has
        // ended without a call to End.
        host.Advance(0.9);
        Assert.True(host.Audio.Microphone.IsRecording("Mic"));
        host.Advance(0.2);
        Assert.False(host.Audio.Microphone.IsRecording("Mic"));
        Assert.Null(host.Audio.Microphone.Start("Headset", true, 1, 8000));
    }

    [Fact]
    public void The_alsa_listing_gives_one_named_device_per_card_and_device()
    {
        const string listing = """
            **** List of CAPTURE Hardware Devices ****
            card 0: PCH [HDA Intel PCH], device 0: ALC3246 Analog [ALC3246 Analog]
              Subdevices: 1/1
              Subdevice #0: subdevice #0
            card 0: PCH [HDA Intel PCH], device 2: ALC3246 Alt Analog [ALC3246 Alt Analog]
              Subdevices: 1/1
            card 2: Webcam [C922 Pro Stream Webcam], device 0: USB Audio [USB Audio]
              Subdevices: 1/1
            """;
        var devices = ArecordCaptureBackend.ParseDeviceList(listing);
        // Card numbers jump from 0 to 2, so the hw address must come from the numbers in the text,
        // not from counting rows.
        Assert.Equal(
            [("HDA Intel PCH: ALC3246 Analog", "hw:0,0"), ("HDA Intel PCH: ALC3246 Alt Analog", "hw:0,2"), ("C922 Pro Stream Webcam: USB Audio", "hw:2,0")],
            devices);
        Assert.Empty(ArecordCaptureBackend.ParseDeviceList("arecord: device_list:279: no soundcards found..."));
    }
}
