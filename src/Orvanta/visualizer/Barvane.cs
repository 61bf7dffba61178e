using System.Numerics;
using Orvanta.Engine;

namespace Orvanta.Visualizer;

/// <summary>
/// Turns audio into moving bars: builds a row, arc or ring of bars from a bar template as children
/// of its object and, every frame, maps a frequency band of the spectrum to each bar's height and,
/// optionally, its colour. All allocation happens in <see cref="RebuildSpectrum"/>.
/// </summary>
public sealed class Barvane : Behaviour
{
    public const string Color1Property = "_Color1";
    public const string Color2Property = "_Color2";
    public const string ValueProperty = "_Val";

    public AudioGroup? muteGroup;
    public bool isEnabled = true;
    public SourceType sourceType = SourceType.AudioSource;
    public AudioSource? audioSource;
    public int sampleChannel;
    public int numSamples = 256;
    public int windowUsed = 5;
    public bool useLogarithmicFrequency = true;
    public bool multiplyByFrequency = true;
    public float frequencyLimitLow;
    public float frequencyLimitHigh = 22050;
    public int barAmount = 32;
    public float barYScale = 50;
    public float barMinYScale = 0.1f;
    public SceneObject? barPrefab;
    public float barXScale = 1;
    public float barXSpacing;
    public float barCurveAngle;
    public float barXRotation;
    public float attackDamp = 0.3f;
    public float decayDamp = 0.15f;
    /// <summary>The bar style in use ("Bottom", "Lower", …, or "" for custom pictures); the settings, save and load read it.</summary>
    public string? BarPrefabName;
    public bool useColorGradient;
    public Color colorMin = Color.Black;
    public Color colorMax = Color.White;
    public AnimationCurve colorValueCurve = AnimationCurve.EaseInOut01();
    public float colorAttackDamp = 1;
    public float colorDecayDamp = 1;

    private const float MicRestartWait = 20f;
    private const int MicCaptureSeconds = 5;
    private const int MicCaptureRate = 44100;

    private float[] spectrum = Array.Empty<float>();
    private Transform[] bars = Array.Empty<Transform>();
    private Material?[] barMaterials = Array.Empty<Material?>();
    private float[] oldYScales = Array.Empty<float>();
    private float[] oldColorValues = Array.Empty<float>();
    private string materialValId = ValueProperty;
    private bool materialColourCanBeUsed = true;
    private float highestLogFreq;
    private float frequencyScaleFactor;
    private readonly BarBands _bands = new();
    private string? microphoneName;
    private double lastMicRestartTime;
    private bool waitingForMicrophone;

    /// <summary>The spectrum the bars are computed from; only <see cref="SourceType.Custom"/> accepts a new one.</summary>
    public float[] spectrumInputData
    {
        get => spectrum;
        set
        {
            if (sourceType != SourceType.Custom)
            {
                Log.Error("Error from Barvane: spectrumInputData cannot be set while sourceType is not Custom.");
                return;
            }
            spectrum = value;
        }
    }

    /// <summary>The bar heights shown on the last frame.</summary>
    public float[] spectrumOutputData => oldYScales;

    /// <summary>The bars of the last rebuild, in bar order.</summary>
    public IReadOnlyList<Transform> Bars => bars;

    /// <summary>Moves on with every rebuild, so companions that add to the bars know to build theirs again.</summary>
    public int BuildVersion { get; private set; }

    protected override void Start()
    {
        if (sourceType == SourceType.AudioSource && !audioSource.IsAlive())
            Log.Error("An audio source has not been assigned. Please assign a reference to a source, or set useAudioListener instead.");
        RebuildSpectrum();
    }

    /// <summary>Discards every child and builds the bars anew from the fields.</summary>
    public void RebuildSpectrum()
    {
        isEnabled = false;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) World.Destroy(children[i].SceneObject);
        RestartMicrophone();

        numSamples = MathUtil.ClosestPowerOfTwo(numSamples);
        spectrum = new float[numSamples];

        int count = Math.Max(0, barAmount);
        if (count > 0 && !barPrefab.IsAlive())
        {
            Log.Error("Error from Barvane: no bar template is set, so no bars are built.");
            count = 0;
        }
        bars = new Transform[count];
        barMaterials = new Material?[count];
        oldYScales = new float[count];
        oldColorValues = new float[count];
        materialColourCanBeUsed = true;

        float step = 1 + barXSpacing;
        float length = step * barAmount;
        float half = length / 2;
        float arc = 0, radius = 0, centreOffset = 0;
        if (barCurveAngle > 0)
        {
            arc = barCurveAngle / 360f * 2 * MathF.PI;
            radius = length / arc;
            // A closed ring sits around the origin; an open arc is pushed back so its middle passes through it.
            centreOffset = barCurveAngle == 360f ? 0 : -radius;
        }

        bool warned = false;
        for (int i = 0; i < count; i++)
        {
            var bar = World.Instantiate(barPrefab!, Transform).Transform;
            bar.LocalScale = new Vector3(barXScale, barMinYScale, 1);
            if (barCurveAngle > 0)
            {
                float p = (float)i / barAmount;
                float a = arc * p - arc / 2;
                bar.LocalPosition = new Vector3(radius * MathF.Sin(a), 0, radius * MathF.Cos(a) + centreOffset);
                bar.LocalEulerAngles = new Vector3(barXRotation, barCurveAngle * p - barCurveAngle / 2, 0);
            }
            else
            {
                bar.LocalPosition = new Vector3(step * i - half, 0, 0);
            }
            bars[i] = bar;

            var material = BarMaterials.OwnMaterialOf(bar);
            barMaterials[i] = material;
            if (material is null && !warned)
            {
                warned = true;
                Log.Warning("Warning from Barvane: The Bar Prefab you're using doesn't have a Renderer or Image component as its first child. Dynamic colouring will not work.");
                materialColourCanBeUsed = false;
            }
            if (material is not null)
            {
                material.SetColor(Color1Property, colorMin);
                material.SetColor(Color2Property, colorMax);
            }
        }

        materialValId = ValueProperty;
        highestLogFreq = MathF.Log2(barAmount + 1);
        frequencyScaleFactor = 1f / (World.Audio.OutputSampleRate / 2) * numSamples;
        isEnabled = true;
        BuildVersion++;
    }

    protected override void Update()
    {
        if (isEnabled) FollowSpectrum();
        else Relax();
        if (Time.RealtimeSinceStartup - lastMicRestartTime > MicRestartWait)
        {
            // Every attempt starts the wait again, so a restart that finds no device (or a mode without capture)
            // is tried once per interval, not on every frame after the first interval.
            lastMicRestartTime = Time.RealtimeSinceStartup;
            RestartMicrophone();
        }
        PollMicrophone();
    }

    private void FollowSpectrum()
    {
        if (!FillSpectrum()) return;
        int count = bars.Length;
        _bands.Update(count, useLogarithmicFrequency, barAmount, frequencyLimitLow, frequencyLimitHigh, highestLogFreq, frequencyScaleFactor, spectrum.Length);
        var bandX = _bands.X;
        var bandK = _bands.K;
        for (int i = 0; i < count; i++)
        {
            float x = bandX[i];
            float v = Sample(bandK[i], x);
            if (multiplyByFrequency) v *= x + 1;
            v = MathF.Sqrt(v);

            float target = v * barYScale;
            float old = oldYScales[i];
            float rate = target > old ? attackDamp : decayDamp;
            float height = old + (MathF.Max(target, barMinYScale) - old) * Math.Clamp(rate, 0f, 1f);
            bars[i].LocalScale = new Vector3(barXScale, height, 1);
            oldYScales[i] = height;

            if (useColorGradient && materialColourCanBeUsed)
            {
                float c = colorValueCurve.Evaluate(v);
                float oldColor = oldColorValues[i];
                float colorRate = c > oldColor ? colorAttackDamp : colorDecayDamp;
                if (colorRate != 1f) c = oldColor + (c - oldColor) * Math.Clamp(colorRate, 0f, 1f);
                barMaterials[i]?.SetFloat(materialValId, c);
                oldColorValues[i] = c;
            }
        }
    }

    /// <summary>Smooth step between entries k and k + 1 at the fractional index x.</summary>
    private float Sample(int k, float x)
    {
        if (spectrum.Length == 0) return 0;
        if (spectrum.Length == 1) return spectrum[0];
        float w = MathUtil.SmoothStepWeight(x - k);
        return spectrum[k] * (1 - w) + spectrum[k + 1] * w;
    }

    /// <returns>False when there is nothing to read this frame (no source yet).</returns>
    private bool FillSpectrum()
    {
        if (spectrum.Length == 0) return true;
        var window = (FftWindow)Math.Clamp(windowUsed, 0, 5);
        switch (sourceType)
        {
            case SourceType.AudioListener:
                World.Audio.GetSpectrumData(spectrum, sampleChannel, window);
                return true;
            case SourceType.Custom:
                return true;
            default:
                if (!audioSource.IsAlive()) return false;
                audioSource.GetSpectrumData(spectrum, sampleChannel, window);
                return true;
        }
    }

    private void Relax()
    {
        float rate = Math.Clamp(decayDamp, 0f, 1f);
        var target = new Vector3(1, barMinYScale, 1);
        for (int i = 0; i < bars.Length; i++)
        {
            if (!bars[i].IsAlive()) continue;
            var scale = bars[i].LocalScale;
            bars[i].LocalScale = scale + (target - scale) * rate;
        }
    }

    /// <summary>Stops any capture and, in the microphone modes, starts a new looping one.</summary>
    public void RestartMicrophone()
    {
        var microphone = World.Audio.Microphone;
        microphone.End(microphoneName);
        waitingForMicrophone = false;

        if (sourceType is not (SourceType.MicrophoneInput or SourceType.StereoMix))
        {
            var own = SceneObject.GetComponent<AudioSource>();
            if (own is not null) World.Destroy(own);
            return;
        }

        audioSource = SceneObject.GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        var devices = microphone.Devices;
        if (devices.Count == 0)
        {
            Log.Error("Error from Barvane: Microphone or Stereo Mix is being used, but no Microphones are found!");
            return;
        }

        microphoneName = null;
        if (sourceType == SourceType.StereoMix)
        {
            foreach (var device in devices)
                if (device.StartsWith("Stereo Mix", StringComparison.Ordinal)) microphoneName = device;
            if (microphoneName is null) Log.Error("Error from Barvane: Stereo Mix not found. Reverting to default microphone.");
        }

        audioSource.Loop = true;
        audioSource.OutputGroup = muteGroup;
        audioSource.Clip = microphone.Start(microphoneName, true, MicCaptureSeconds, MicCaptureRate);
        waitingForMicrophone = true;
    }

    // The capture starts a little after it is asked for; play once the first sample has arrived,
    // checking once a frame so the frame loop never waits.
    private void PollMicrophone()
    {
        if (!waitingForMicrophone || !audioSource.IsAlive()) return;
        if (World.Audio.Microphone.GetPosition(microphoneName) <= 0) return;
        waitingForMicrophone = false;
        audioSource.Play();
        lastMicRestartTime = Time.RealtimeSinceStartup;
    }
}
