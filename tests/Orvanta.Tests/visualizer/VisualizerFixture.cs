/*
 * Owns the headless host that visualizer tests step frame by frame, together with a ready bar
 * template and helpers that synthesise a sine clip and play it. Disposing the fixture disposes the
 * host, so tests hold it in a using declaration.
 */
using Orvanta.Engine;

namespace Orvanta.Tests.Visualizer;

/// <summary>A headless world with a bar template whose first child carries a coloured cube.</summary>
public sealed class VisualizerFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public World World => Host.World;
    public readonly SceneObject BarTemplate;

    public VisualizerFixture()
    {
        BarTemplate = World.CreateTemplate("Bar");
        var part = World.CreateTemplate("Part", BarTemplate.Transform);
        // The renderer belongs on the child, because tests look up materials through GetChild(0)
        // of a bar.
        part.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Get("Unlit/Color"));
    }

    /// <summary>A clip of a full-scale sine, mono, at the output rate.</summary>
    public AudioClip Sine(float frequency, float seconds, float amplitude = 1f)
    {
        int rate = World.Audio.OutputSampleRate;
        int n = (int)(rate * seconds);
        var clip = AudioClip.Create($"sine {frequency} Hz", n, 1, rate);
        var data = new float[n];
        for (int i = 0; i < n; i++) data[i] = amplitude * MathF.Sin(2 * MathF.PI * frequency * i / rate);
        clip.SetData(data, 0);
        return clip;
    }

    /// <summary>
    /// Each call adds another object to the world, and looping keeps a short clip sounding however
    /// long the test steps.
    /// </summary>
    public AudioSource Play(AudioClip clip, bool loop = true)
    {
        var source = World.CreateObject("Music").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.Play();
        return source;
    }

    public void Dispose() => Host.Dispose();
}
