using System.Collections;
using Orvanta.Engine;

namespace Orvanta.Music;

/// <summary>Plays the location typed into <see cref="pathBox"/> through the audio source on its own object.</summary>
public sealed class SoundFileOpener : Behaviour
{
    public InputField? pathBox;

    /// <summary>Bindable to a button: loads the location without holding up the frames, then plays it.</summary>
    public void PlayFile()
    {
        if (!pathBox.IsAlive()) return;
        StartRoutine(LoadAndPlay(pathBox.Text));
    }

    private IEnumerator LoadAndPlay(string location)
    {
        var request = WebRequest.GetAudioClip(MusicLocation.ToLocalPath(location), World.Audio.OutputSampleRate);
        yield return request;
        if (request.AudioClip is not { IsReadyToPlay: true } clip)
        {
            Log.Error(request.Error ?? request.AudioClip?.Error ?? $"\"{location}\" could not be loaded.");
            yield break;
        }
        var player = SceneObject.GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        player.Spatialize = true;
        player.Clip = clip;
        player.Play();
    }
}
