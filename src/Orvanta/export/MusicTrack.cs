using Orvanta.Engine;

namespace Orvanta.Export;

/// <summary>
/// A render's sound track taken from the music file itself: its own samples at its own rate and in its
/// own channels, where the mix would give them resampled to the output rate. It is used when the music
/// is all the scene plays into the mix; the pictures still follow the mix, as in the editor.
/// </summary>
public static class MusicTrack
{
    /// <summary>Whether the render of <paramref name="world"/> can take its sound from the file <paramref name="music"/> plays.</summary>
    public static bool Fits(World world, AudioSource music)
    {
        if (music.Clip is not { } clip || !SourceTrackInput.CanRecord(clip) || music.Loop) return false;
        foreach (var other in world.FindObjectsOfType<AudioSource>())
            if (!ReferenceEquals(other, music) && other.IsPlaying && other.LevelInMix > 0) return false;
        return true;
    }

    /// <summary>
    /// The file frames [First, End) that go with the video frames [<paramref name="first"/>, <paramref name="end"/>)
    /// of a video of <paramref name="videoFrames"/> frames starting <paramref name="startSeconds"/> into the file.
    /// Parts of one video meet on the same file frame, so their tracks join without a gap or an overlap.
    /// End is null (the file's end) for a video that runs to the end of the music.
    /// </summary>
    public static (long First, long? End) Frames(int rate, int frameRate, double startSeconds, double? durationSeconds,
        long first, long end, long videoFrames)
    {
        long origin = (long)Math.Round(startSeconds * rate);
        long At(long frame) => origin + frame * rate / frameRate;
        long? last = end < videoFrames ? At(end)
            : durationSeconds is { } seconds ? origin + (long)Math.Round(seconds * rate)
            : null;
        return (At(first), last);
    }
}
