/*
 * Checks the title, artist and album that a clip reports through Tags. The tests build sound files
 * with GeneratedAudio, load them by path or from edited bytes, and wait for the load to end before
 * reading the tags. Two of them alter the bytes of a tagged MP3 first, to reach the older tag at
 * its end or a broken one at its front.
 */
using Orvanta.Engine;
using static Orvanta.Engine.Tests.Audio.AudioFixtures;

namespace Orvanta.Engine.Tests.Audio;

public class TagTests
{
    [FfmpegTheory]
    [InlineData("mp3")]
    [InlineData("ogg")]
    [InlineData("wav")]
    [InlineData("flac")]
    [InlineData("m4a")]
    [InlineData("opus")]
    [InlineData("wma")]
    public void A_loaded_clip_names_the_title_artist_and_album_of_its_file(string extension)
    {
        var clip = WaitForLoad(AudioClip.Load(GeneratedAudio.Tagged(extension)));
        Assert.Equal(AudioClipLoadState.Loaded, clip.LoadState);
        Assert.Equal(new AudioTags(GeneratedAudio.TagTitle, GeneratedAudio.TagArtist, GeneratedAudio.TagAlbum), clip.Tags);
    }

    [FfmpegFact]
    public void A_file_without_tags_and_a_clip_made_in_code_have_none()
    {
        Assert.Same(AudioTags.None, WaitForLoad(AudioClip.Load(GeneratedAudio.Tone("mp3", 1))).Tags);
        Assert.Same(AudioTags.None, Clip(Sine(440, 0.1)).Tags);
    }

    [FfmpegFact]
    public void An_mp3_with_only_an_id3v1_tag_at_its_end_names_its_tags()
    {
        var bytes = File.ReadAllBytes(GeneratedAudio.Make("v1.mp3", "aevalsrc=0.5*sin(2*PI*440*t):s=48000:d=1",
            "-write_id3v1", "1", "-metadata", "title=Old Song", "-metadata", "artist=Someone"));
        // An ID3v2 header is ten bytes, and its last four hold the tag's size with seven bits in
        // each: 0, 0, 2, 1 mean 257, so the cut falls at 267.
        int v2 = 10 + (bytes[6] << 21 | bytes[7] << 14 | bytes[8] << 7 | bytes[9]);
        var clip = WaitForLoad(AudioClip.FromBytes(bytes[v2..], "v1.mp3")); // the ID3v2 tag cut away
        Assert.Equal(new AudioTags("Old Song", "Someone", null), clip.Tags);
    }

    [FfmpegFact]
    public void A_damaged_id3v2_tag_gives_no_tags_and_the_music_still_plays()
    {
        var bytes = File.ReadAllBytes(GeneratedAudio.Tagged("mp3"));
        // The size follows the four-letter frame name, highest byte first, so offset 4 is its top
        // byte.
        int frame = bytes.AsSpan().IndexOf("TIT2"u8);
        bytes[frame + 4] = 0x7F; // the title frame now claims more bytes than the tag holds
        var clip = WaitForLoad(AudioClip.FromBytes(bytes, "damaged.mp3"));
        Assert.Equal(AudioClipLoadState.Loaded, clip.LoadState);
        Assert.Null(clip.Tags.Title);
    }
}
