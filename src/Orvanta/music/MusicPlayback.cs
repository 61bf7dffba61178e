using System.Collections;
using Orvanta.Engine;
using Orvanta.Ui;

namespace Orvanta.Music;

// How the music controller picks and plays: one playback, chosen from the platform profile the first
// time it is needed, so no method asks which profile it runs in.

/// <summary>One way of picking, loading and playing the current music.</summary>
internal abstract class MusicPlayback(SelectMusic owner)
{
    public SelectMusic Owner { get; } = owner;

    public static MusicPlayback For(SelectMusic owner) => owner.World.Platform switch
    {
        { IsWindows: true } => new Mp3FilePlayback(owner),
        { IsAndroid: true } => new PickerPlayback(owner),
        _ => new SourcePlayback(owner),
    };

    /// <summary>Music is loaded or loading.</summary>
    public abstract bool HasMusic { get; }
    public abstract bool IsPlaying { get; }
    /// <summary>The source the music plays through.</summary>
    public abstract AudioSource? Output { get; }

    /// <summary>The (+) button: the open-file panel, then <see cref="SelectMusic.OutputRoutine"/> with the chosen file.</summary>
    public virtual void Pick()
    {
        var panels = Owner.World.Services.TryGet<IFilePanels>();
        if (panels is null)
        {
            Owner.Logger.Error("No file panel is available to choose the music with.");
            return;
        }
        var paths = panels.OpenFilePanel(SelectMusic.PanelTitle, "", new[] { SelectMusic.MusicFilesFilter }, multiselect: false);
        if (paths.Count == 0 || string.IsNullOrEmpty(paths[0])) return;
        Owner.StartRoutine(Owner.OutputRoutine(MusicLocation.ToFileUri(paths[0])));
    }

    /// <summary>Loads a panel's location for pick number <paramref name="selection"/> and, once loaded, makes it the current music.</summary>
    public abstract IEnumerator Load(string url, int selection);
    /// <summary>Makes a plain path the current music (a music list row, a new composition's music).</summary>
    public abstract void SelectFile(string path);
    /// <summary>Makes an opened project's music current; its location label holds what a later save reads back.</summary>
    public abstract void SelectProjectFile(string path);
    public abstract void Play();
    public abstract void Stop();
    /// <summary>Stops and drops the current music.</summary>
    public abstract void Clear();
    /// <summary>The play position in seconds and as a fraction of the whole; false while there is nothing to show.</summary>
    public abstract bool Progress(out float position, out float fraction);
}

/// <summary>Plays through <see cref="SelectMusic.source"/>, whose clip is the current music (desktop profiles).</summary>
internal class SourcePlayback(SelectMusic owner) : MusicPlayback(owner)
{
    private AudioSource? Source => Owner.source;

    public override bool HasMusic => Source.IsAlive() && Source.Clip is not null;
    public override bool IsPlaying => Source.IsAlive() && Source.IsPlaying;
    public override AudioSource? Output => Source;

    public override IEnumerator Load(string url, int selection)
    {
        var request = WebRequest.GetAudioClip(MusicLocation.ToLocalPath(url), Owner.World.Audio.OutputSampleRate);
        yield return request;
        if (selection != Owner.SelectionNumber) yield break; // another pick took its place meanwhile
        if (request.AudioClip is not { IsReadyToPlay: true } clip)
        {
            Owner.ShowProblem(MusicLabels.LoadFailure(request));
            yield break;
        }
        MusicLabels.SetText(Owner.PathLbl, url);
        MusicLabels.SetText(Owner.MusicFileNameLbl, MusicLocation.FileNameWithoutExtension(url));
        if (Source.IsAlive()) Source.Clip = clip;
    }

    public override void SelectFile(string path) => Owner.LoadAtOnce(path, MusicLocation.FileScheme + path);

    /// <summary>The label holds the file's address ("file://" + path), as a pick from the panel does.</summary>
    public override void SelectProjectFile(string path)
    {
        var url = MusicLocation.FileScheme + path;
        Owner.LoadAtOnce(url, url);
    }

    public override void Play()
    {
        if (!Source.IsAlive() || Source.Clip is null)
        {
            ShowNoMusic();
            return;
        }
        if (!Source.IsPlaying && Source.Clip.IsReadyToPlay) Source.Play();
        if (Owner.RenderingSlider.IsAlive()) Owner.RenderingSlider.MaxValue = Source.Clip.Length;
    }

    protected virtual void ShowNoMusic() => SryMessageBox.Show(Owner.World, SelectMusic.NoMusicMessage, SelectMusic.NoMusicTitle);

    public override void Stop()
    {
        if (Source.IsAlive()) Source.Stop();
    }

    public override void Clear()
    {
        if (!Source.IsAlive()) return;
        Source.Stop();
        Source.Clip = null;
    }

    public override bool Progress(out float position, out float fraction)
    {
        position = fraction = 0;
        if (!Source.IsAlive() || Source.Clip is not { } clip) return false;
        position = Source.Time;
        fraction = clip.Length > 0 ? position / clip.Length : 0f;
        // The length grows exact after the load (a first pass over the file): the slider follows it.
        if (clip.IsReadyToPlay && Owner.RenderingSlider.IsAlive() && Owner.RenderingSlider.MaxValue != clip.Length && Owner.RenderingSlider.MaxValue > 1)
            Owner.RenderingSlider.MaxValue = clip.Length;
        return true;
    }
}

/// <summary>The phone profile: picks with the music picker and says "no music" with a toast.</summary>
internal sealed class PickerPlayback(SelectMusic owner) : SourcePlayback(owner)
{
    public override void Pick()
    {
        var o = Owner;
        MusicLabels.SetText(o.MusicFileNameLbl, SelectMusic.LoadingText);
        if (o.source.IsAlive() && o.source.IsPlaying) Stop();
        var picker = o.World.FindObjectOfType<MusicPicker>(includeInactive: true);
        if (o.HeldAudio is { Clip: not null })
        {
            picker?.Unload(o.HeldAudio);
            o.HeldAudio = null;
        }
        if (picker is null)
        {
            o.Logger.Error("The music picker is missing from the editor.");
            o.ShowProblem("The music picker is not available.");
            return;
        }
        picker.AudioReady += o.OnAudioReady;
        picker.Error += o.OnAudioProccessErrorEvent;
        picker.AudioPathReady += o.OnAudioPathReady;
        picker.ChooseAudioFile();
    }

    protected override void ShowNoMusic() => SimpleToast.MakeToast(Owner.World, SelectMusic.NoMusicMessage, SimpleToast.ToastLength.LENGTH_SHORT);
}
