using Orvanta.Engine;

namespace Orvanta.Music;

/// <summary>The texts the music controls show: labels set only when they change, and why a load failed.</summary>
internal static class MusicLabels
{
    public static void SetText(Text? label, string value)
    {
        if (label.IsAlive() && !ReferenceEquals(label.Value, value)) label.Value = value;
    }

    public static string LoadFailure(WebRequest request) =>
        request.AudioClip?.Error ?? request.Error ?? $"\"{request.Url}\" could not be loaded.";

    public static float WholeSeconds(TimeSpan time) => MathF.Floor((float)time.TotalSeconds);
}
