using Orvanta.Engine;
using Orvanta.Ui;

namespace Orvanta.Export;

/// <summary>Puts a finished recording where the user chose; when it cannot, the video stays where it was made and the user is told where.</summary>
public static class VideoDelivery
{
    /// <summary>
    /// Moves <paramref name="recorded"/> to <paramref name="destination"/>, replacing a regular file of that
    /// name only with the whole video; false after an "Error" notice, with the file there untouched.
    /// </summary>
    public static bool MoveTo(World world, string recorded, string destination)
    {
        try
        {
            WholeFileMove.Move(recorded, destination);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            world.Log.Error($"The video could not be moved to \"{destination}\": {e.Message}");
            SryMessageBox.Show(world, $"The video could not be saved as \"{destination}\" ({e.Message}). It was kept at \"{recorded}\".", "Error");
            return false;
        }
    }
}
