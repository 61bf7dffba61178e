using Orvanta.Engine;
using Orvanta.Ui;

namespace Orvanta.Export;

/// <summary>Puts a finished recording where the user chose; when it cannot, the video stays where it was made and the user is told where.</summary>
public static class VideoDelivery
{
    /// <summary>
    /// Moves <paramref name="recorded"/> to <paramref name="destination"/> on a worker (across file systems
    /// it is a copy of the whole video), replacing a regular file of that name only with the whole video.
    /// <paramref name="done"/> runs on the main thread: true once delivered, false after an "Error" notice,
    /// with the file that was there untouched.
    /// </summary>
    public static void MoveTo(World world, string recorded, string destination, Action<bool> done)
    {
        var mainThread = world.Services.Get<NextFrameQueue>();
        Task.Run(() =>
        {
            Exception? failure = null;
            try { WholeFileMove.Move(recorded, destination); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { failure = e; }
            mainThread.Post(() => Finish(world, recorded, destination, failure, done));
        });
    }

    private static void Finish(World world, string recorded, string destination, Exception? failure, Action<bool> done)
    {
        if (failure is not null)
        {
            world.Log.Error($"The video could not be moved to \"{destination}\": {failure.Message}");
            SryMessageBox.Show(world, $"The video could not be saved as \"{destination}\" ({failure.Message}). It was kept at \"{recorded}\".", "Error");
        }
        done(failure is null);
    }
}
