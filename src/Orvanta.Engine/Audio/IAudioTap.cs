namespace Orvanta.Engine;

/// <summary>
/// Receives every block the mixer renders, for recording. It is called on the thread that renders
/// (the sound card's, or the main thread with the null device) while the mixer is locked: copy the
/// samples and return quickly, and call nothing of the audio system from inside.
/// </summary>
public interface IAudioTap
{
    /// <param name="interleaved">The block, interleaved by output channel.</param>
    void OnAudioRendered(ReadOnlySpan<float> interleaved, int channels, int sampleRate);
}
