using Orvanta.Engine;

namespace Orvanta.Visualizer;

/// <summary>
/// Turns audio into moving bars: builds a row, arc or ring of bars from a bar template as children
/// of its object and, every frame, maps a frequency band of the spectrum to each bar's height and colour.
/// </summary>
public sealed class Barvane : Behaviour
{
    public bool isEnabled = true;
    public SourceType sourceType = SourceType.AudioSource;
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
}
