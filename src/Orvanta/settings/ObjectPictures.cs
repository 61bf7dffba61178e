using System.Collections;
using Orvanta.Engine;
using Orvanta.Music;
using Orvanta.Scene;
using Orvanta.Visualizer;

namespace Orvanta.Settings;

/// <summary>
/// Pictures for the selected object: chosen in the file panel (or the phone's gallery), decoded off the
/// frame loop, and put on the object selected when they are ready, an image's sprite or a spectrum's bars.
/// </summary>
public sealed class ObjectPictures : ICopyOnClone
{
    private readonly ObjectsSettings _s;

    public ObjectPictures(ObjectsSettings settings) => _s = settings;

    object ICopyOnClone.CopyFor(CopyContext context) => new ObjectPictures(context.Remap(_s)!);

    private World World => _s.World;

    public string? ChoosePictureUri()
    {
        var paths = World.Services.Get<IFilePanels>().OpenFilePanel(ObjectsSettings.ImagePanelTitle, "", new[] { ObjectsSettings.ImageFiles }, multiselect: false);
        return paths.Count > 0 && !string.IsNullOrEmpty(paths[0]) ? MusicLocation.ToFileUri(paths[0]) : null;
    }

    public void PickFromGallery(int maxSize, Action<Texture2D, string> apply)
    {
        var gallery = World.Services.Get<IGallery>();
        var permission = gallery.PickImage(path =>
        {
            World.Log.Info("Image path: " + path);
            if (string.IsNullOrEmpty(path)) return;
            _s.StartRoutine(LoadGalleryPicture(gallery.LoadImageAtPath(path, maxSize, markTextureNonReadable: true, generateMipmaps: true, linearColorSpace: false), path, apply));
        }, ObjectsSettings.GalleryTitle, ObjectsSettings.GalleryMimeType);
        World.Log.Info("Permission result: " + permission);
    }

    // The picture decodes on a worker; it is applied here, on the main thread, once it is ready.
    private IEnumerator LoadGalleryPicture(PictureLoad load, string path, Action<Texture2D, string> apply)
    {
        yield return load;
        if (load.Texture is null)
        {
            World.Log.Info("Couldn't load texture from " + path);
            PictureNotice.Show(World, load.Error);
            yield break;
        }
        apply(load.Texture, path);
    }

    public IEnumerator LoadPicture(string url, Action<Texture2D> apply)
    {
        var request = WebRequest.GetPicture(MusicLocation.ToLocalPath(url));
        yield return request;
        // A failed read or an undecodable file leaves the object as it was, rather than showing a broken picture.
        if (!request.IsSuccess || request.Texture is null)
        {
            World.Log.Error($"Couldn't load texture from {url}: {request.Error ?? "the file is not a picture."}");
            PictureNotice.Show(World, request.Error);
            yield break;
        }
        apply(request.Texture);
    }

    /// <summary>Puts a loaded picture on the object selected now, whichever that is.</summary>
    public void ApplyImage(Texture2D texture, string location)
    {
        var selected = _s.SelectedObject;
        if (!selected.IsAlive()) return;
        var image = selected.GetComponent<SpriteRenderer>();
        if (image is { Enabled: true })
        {
            image.Sprite = Sprite.FromPicture(texture);
            image.Color = Color.White;
            PickVolume.Replace(selected, image.LocalBounds, PickVolume.PictureDepth);
        }
        var url = selected.GetComponent<ImageURL>();
        if (url is not null) url.ImageLocation = location;
    }

    public void ApplyBarPicture(Texture2D texture, string location)
    {
        var bar = ObjectsSettings.BarSpriteOf(_s.SelectedObject);
        if (bar is not { Enabled: true }) return;
        bar.Sprite = Sprite.FromPicture(texture);
        bar.Color = Color.White;
        BarPicture.FitToBar(bar.Transform, bar.Sprite);
        // The selected spectrum keeps the picture as its own: it shows on its bars at once and is saved with it.
        var selected = _s.SelectedObject!;
        var own = selected.GetComponent<BarPicture>() ?? selected.AddComponent<BarPicture>();
        own.Location = location;
        own.Picture = texture;
    }
}
