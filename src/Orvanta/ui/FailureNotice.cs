using Orvanta.Engine;

namespace Orvanta.Ui;

/// <summary>Tells the user, once for each distinct failure, that an object stopped working as it should;
/// the log holds the details and counts how often it happened again.</summary>
public static class FailureNotice
{
    public const string Title = "Error";

    public static void Attach(World world) => world.Failures.Raised += failure => SryMessageBox.Show(world, Message(failure), Title);

    public static string Message(ComponentFailure failure) =>
        $"\"{failure.ObjectName}\" ran into a problem and may not work as it should: {failure.Exception.Message}";
}
