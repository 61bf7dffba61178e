/*
 * Plays the editor's music through the owner's MP3 file player, which decodes in the background
 * and keeps the earlier music until the new file is ready. A picked path runs through the owner's
 * output routine, while Load starts the player and waits frame by frame for the outcome. The
 * player is looked up anew on each use, and without a live one the queries report no music.
 */
using System.Collections;
using Orvanta.Engine;
using Orvanta.Ui;

namespace Orvanta.Music;

/// <summary>The Windows profile: plays through the MP3 file player, which loads files by path.</summary>
internal sealed class Mp3FilePlayback(SelectMusic owner) : MusicPlayback(owner)
{
    private Mp3FilePlayer? Player => Owner.Mp3Player;

    public override bool HasMusic => Player.IsAlive() && (Player.TargetFile != "" || Player.IsLoading);
    public override bool IsPlaying => Player.IsAlive() && Player.IsPlaying;
    public override AudioSource? Output => Player.IsAlive() ? Player.OutputSource : null;

    public override IEnumerator Load(string url, int selection)
    {
        var player = Player;
        if (!player.IsAlive())
        {
            Owner.Logger.Error("The MP3 file player is missing from the editor.");
            yield break;
        }
        var wanted = MusicLocation.ForMp3Player(url);
        player.LoadFile(wanted);
        while (player.IsLoading) yield return null;
        if (selection != Owner.SelectionNumber) yield break; // another pick took its place meanwhile
        // The player names a file as its target only once it has decoded; after a failure the
        // target goes back to the earlier one.
        if (player.TargetFile != wanted)
        {
            // Neither loaded nor failed means the load was aborted, as Clear does, so it ends
            // without a message.
            if (player.FailedFile != wanted) yield break;
            if (!Owner.DropFailedProjectMusic(selection, player.LoadError ?? "")) Owner.ShowProblem(player.LoadError ?? "");
            yield break;
        }
        MusicLabels.SetText(Owner.PathLbl, url);
        MusicLabels.SetText(Owner.MusicFileNameLbl, MusicLocation.FileNameWithoutExtension(url));
    }

    public override void SelectFile(string path) => Owner.StartRoutine(Owner.OutputRoutine(path));
    public override void SelectProjectFile(string path) => SelectFile(path);

    public override void Play()
    {
        if (!Player.IsAlive() || Player.TargetFile == "")
        {
            SryMessageBox.Show(Owner.World, SelectMusic.NoMusicMessage, SelectMusic.NoMusicTitle);
            return;
        }
        Player.Play();
        if (Owner.RenderingSlider.IsAlive()) Owner.RenderingSlider.MaxValue = MusicLabels.WholeSeconds(Player.TotalTime);
    }

    public override void Stop()
    {
        if (Player.IsAlive()) Player.Stop();
    }

    public override void Clear()
    {
        // An empty path aborts a running load, stops the sound and drops the clip.
        if (Player.IsAlive()) Player.LoadFile("");
    }

    public override bool Progress(out float position, out float fraction)
    {
        position = fraction = 0;
        var output = Player.IsAlive() ? Player.OutputSource : null;
        if (!output.IsAlive() || output.Clip is null) return false;
        // The position of what plays: the player's output source (the editor wires `source` to it).
        position = output.Time;
        float total = MusicLabels.WholeSeconds(Player!.TotalTime);
        // At 30 of 120 seconds this gives 0.25; a clip that is not ready has length zero, hence
        // the guard.
        fraction = total > 0 ? position / total : 0f;
        return true;
    }
}
