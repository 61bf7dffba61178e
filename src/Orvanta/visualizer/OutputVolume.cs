using System.Numerics;
using Orvanta.Engine;

namespace Orvanta.Visualizer;

/// <summary>
/// The scale effect: measures the loudness (root mean square of the newest output samples) every
/// frame, smooths it with separate rise and fall rates, and shows it as the object's scale,
/// position or rotation, or as the height and colour of one bar child.
/// </summary>
public sealed class OutputVolume : Behaviour
{
    /// <summary>Where the loudness comes from.</summary>
    public enum SourceType { AudioSource = 0, AudioListener = 1, Custom = 2 }

    /// <summary>How the loudness is shown.</summary>
    public enum OutputType { PrefabBar = 0, ObjectPosition = 1, ObjectRotation = 2, ObjectScale = 3 }

    public bool isEnabled = true;
    public SourceType sourceType = SourceType.AudioSource;
    public AudioSource? audioSource;
    public int sampleAmount = 256;
    public int channel;
    public float attackDamp = 0.75f;
    public float decayDamp = 0.25f;
    public OutputType outputType = OutputType.PrefabBar;
    public Vector3 valueMultiplier = new(0, 0, -90);
    public float outputScaleMin = 1;
    public float outputScaleMax = 1.5f;
    public SceneObject? prefab;
    public bool scalePrefab = true;
    public bool useColorGradient;
    public Color MinColor = Color.Black;
    public Color MaxColor = Color.White;
    public AnimationCurve? colorCurve;
    public float colorAttackDamp = 1;
    public float colorDecayDamp = 1;

    private SceneObject? bar;
    private Transform? barT;
    private float newValue;
    private float oldScale;
    private float oldColorVal;
    private Material? mat;
    private string mat_ValId = Barvane.ValueProperty;
    private bool materialColourCanBeUsed = true;

    /// <summary>Hands in the loudness; only <see cref="SourceType.Custom"/> accepts it.</summary>
    public float inputValue
    {
        set
        {
            if (sourceType != SourceType.Custom)
            {
                Log.Error("Error from OutputVolume: inputValue cannot be set while sourceType is not Custom.");
                return;
            }
            newValue = value;
        }
    }

    /// <summary>The smoothed loudness shown on the last frame.</summary>
    public float outputValue => oldScale;

    protected override void Start()
    {
        if (outputType != OutputType.PrefabBar || !prefab.IsAlive()) return;
        bar = World.Instantiate(prefab, Transform);
        barT = bar.Transform;
        barT.LocalPosition = Vector3.Zero;
        mat = BarMaterials.OwnMaterialOf(barT);
        if (mat is null)
        {
            Log.Warning("Warning from OutputVolume: The Bar Prefab you're using doesn't have a Renderer or Image component as its first child. Dynamic colouring will not work.");
            materialColourCanBeUsed = false;
        }
        mat_ValId = Barvane.ValueProperty;
        if (mat is not null)
        {
            mat.SetColor(Barvane.Color1Property, MinColor);
            mat.SetColor(Barvane.Color2Property, MaxColor);
        }
    }

    protected override void Update()
    {
        if (isEnabled && sourceType != SourceType.Custom)
        {
            if (sourceType == SourceType.AudioListener) newValue = GetRMS(World, sampleAmount, channel);
            else if (audioSource.IsAlive()) newValue = GetRMS(audioSource, sampleAmount, channel);
        }

        float rate = newValue > oldScale ? attackDamp : decayDamp;
        oldScale += (newValue - oldScale) * Math.Clamp(rate, 0f, 1f);
        float v = oldScale;

        switch (outputType)
        {
            case OutputType.PrefabBar:
                ShowOnBar(v);
                break;
            case OutputType.ObjectPosition:
                Transform.LocalPosition = valueMultiplier * v;
                break;
            case OutputType.ObjectRotation:
                Transform.LocalEulerAngles = valueMultiplier * v;
                break;
            case OutputType.ObjectScale:
                float s = outputScaleMin + (outputScaleMax - outputScaleMin) * Math.Clamp(v, 0f, 1f);
                Transform.LocalScale = new Vector3(s, s, s);
                break;
        }
    }

    private void ShowOnBar(float v)
    {
        if (!barT.IsAlive()) return;
        if (scalePrefab) barT.LocalScale = new Vector3(1, v, 1);
        if (!useColorGradient || !materialColourCanBeUsed || colorCurve is null) return;
        float c = colorCurve.Evaluate(v);
        float colorRate = c > oldColorVal ? colorAttackDamp : colorDecayDamp;
        if (colorRate != 1f) c = oldColorVal + (c - oldColorVal) * Math.Clamp(colorRate, 0f, 1f);
        mat?.SetFloat(mat_ValId, c);
        oldColorVal = c;
    }

    /// <summary>Loudness of the mixed output: the root mean square of the newest samples of one channel.</summary>
    public static float GetRMS(World world, int sampleSize, int channelUsed)
    {
        var buffer = SampleBuffers.Get(sampleSize);
        if (buffer.Length == 0) return 0;
        world.Audio.GetOutputData(buffer, channelUsed);
        return RootMeanSquare(buffer);
    }

    /// <summary>Loudness of one source: the root mean square of its newest samples of one channel.</summary>
    public static float GetRMS(AudioSource source, int sampleSize, int channelUsed)
    {
        var buffer = SampleBuffers.Get(sampleSize);
        if (buffer.Length == 0) return 0;
        source.GetOutputData(buffer, channelUsed);
        return RootMeanSquare(buffer);
    }

    private static float RootMeanSquare(float[] samples)
    {
        double sum = 0;
        for (int i = 0; i < samples.Length; i++) sum += samples[i] * samples[i];
        return (float)Math.Sqrt(sum / samples.Length);
    }

    /// <summary>One reusable buffer per size and thread, so measuring every frame allocates nothing.</summary>
    private static class SampleBuffers
    {
        [ThreadStatic] private static Dictionary<int, float[]>? _bySize;

        public static float[] Get(int sampleSize)
        {
            int size = MathUtil.ClosestPowerOfTwo(sampleSize);
            _bySize ??= new Dictionary<int, float[]>();
            if (!_bySize.TryGetValue(size, out var buffer))
            {
                buffer = new float[size];
                _bySize[size] = buffer;
            }
            return buffer;
        }
    }
}
