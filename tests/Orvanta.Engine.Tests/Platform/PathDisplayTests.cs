/*
 * Checks how PathDisplay.ForUser shortens a path: the home folder becomes a tilde only as a whole
 * folder name, so /home/anne stays, and doubled or closing separators go, except in "/" itself.
 */
using Orvanta.Engine;

namespace Orvanta.Engine.Tests.Platform;

public class PathDisplayTests
{
    [Theory]
    [InlineData("/home/ann/Documents/Orvanta/", "~/Documents/Orvanta")]
    [InlineData("/home/ann//Documents//Orvanta//Alpha", "~/Documents/Orvanta/Alpha")]
    [InlineData("/home/ann", "~")]
    [InlineData("/home/anne/Music", "/home/anne/Music")]
    [InlineData("/tmp//x/", "/tmp/x")]
    [InlineData("/", "/")]
    [InlineData("", "")]
    public void Paths_read_with_the_home_folder_as_a_tilde_and_single_separators(string path, string shown) =>
        Assert.Equal(shown, PathDisplay.ForUser(path, "/home/ann/"));
}
