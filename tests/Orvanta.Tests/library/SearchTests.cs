/*
 * Tests how typed text narrows a list, from the string comparison up to the two screens that use
 * it. A search walks the entries of a list, compares each entry's text with the search box and
 * switches the entry on or off; it stops and logs when an entry has no text. Several tests fill
 * the box with SetTextWithoutNotify and then call Search themselves, so the moment of the search
 * is under their control. The library test types through the script player instead, which covers
 * the link from box to search.
 */
using Orvanta.Engine;
using Orvanta.Library;
using Orvanta.Music;

namespace Orvanta.Tests.Library;

/// <summary>Narrowing lists by typed text: the project library, the music list and any list.</summary>
public sealed class SearchTests
{
    /// <summary>
    /// An empty query matches any text that exists, but a null source never matches, not even the
    /// empty query. The method is called by its class name because written as source.Contains(...)
    /// the call would bind to string's own method and fail on null.
    /// </summary>
    [Theory]
    [InlineData("My SONG 2", "song", true)]
    [InlineData("Track 1", "song", false)]
    [InlineData("Track 1", "", true)]
    [InlineData(null, "", false)]
    [InlineData("STRASSE", "straße", false)] // ordinal: no culture folding of ß
    [InlineData("ÉTÉ", "été", true)]
    public void Contains_compares_ordinally_ignoring_case(string? source, string query, bool expected) =>
        Assert.Equal(expected, StringExtensions.Contains(source, query, StringComparison.OrdinalIgnoreCase));

    [Fact]
    public void The_library_search_narrows_by_name_and_clearing_shows_every_entry_again()
    {
        using var f = new LibraryFixture();
        foreach (var name in new[] { "My SONG 2", "Track 1", "song" }) f.MakeProject(name);
        f.Open();
        f.Play("click SearchInput", "type song", "wait 1");
        Assert.Equal(new[] { "My SONG 2", "song" }, f.ShownNames.Order());
        // Four Backspace presses remove the four letters of "song". The box is then empty, so
        // "tRACK" typed below is the whole query and not an addition to the old one.
        f.Play("key Backspace", "key Backspace", "key Backspace", "key Backspace", "wait 1");
        Assert.Equal(3, f.ShownNames.Count());
        f.Play("type tRACK", "wait 1");
        Assert.Equal(new[] { "Track 1" }, f.ShownNames);
    }

    [Fact]
    public void A_deleted_entry_is_not_visited_by_the_next_search()
    {
        using var f = new LibraryFixture();
        f.MakeProject("Alpha");
        f.MakeProject("Beta");
        f.Open();
        var gone = f.Entry("Alpha");
        gone.GetComponent<ProjectBlockScript>()!.DeleteProject();
        // The frame lets the deletion finish before the search runs over the list again.
        f.Host.Step();
        var search = f.World.FindObjectsOfType<SearchProjectFile>().Single();
        search.SearchBox!.SetTextWithoutNotify("");
        search.Search();
        Assert.False(gone.IsAlive());
        // Reading the active flags of a destroyed object must not throw, and they may not both be
        // true.
        Assert.False(gone.ActiveSelf && gone.ActiveInHierarchy);
        Assert.Equal(new[] { "Beta" }, ListFilter.ObjectsNamed(f.World, SearchProjectFile.EntryName).Select(LibraryFixture.NameOf));
        // The failure message would show that the walk broke off at an entry it could not read.
        Assert.DoesNotContain(f.Host.Log.Entries, e => e.Message == ListFilter.FailureLog);
    }

    [Fact]
    public void A_search_that_meets_an_entry_without_text_logs_and_stops_there()
    {
        using var host = new HeadlessHost();
        var list = host.World.CreateObject("List");
        // Builds one list entry; with null it gets no label child, which is the case that makes
        // the search fail.
        SceneObject Entry(string? text)
        {
            var e = host.World.CreateObject("Block", list.Transform);
            if (text is not null) host.World.CreateObject("Label", e.Transform).AddComponent<Text>().Value = text;
            return e;
        }
        var first = Entry("Track 1");
        var broken = Entry(null);
        var last = Entry("Track 2");
        var box = host.World.CreateObject("Box").AddComponent<InputField>();
        var search = list.AddComponent<SearchBlocks>();
        search.SearchBox = box;
        search.ContentObject = list;
        box.SetTextWithoutNotify("song");

        search.Search();
        // "Track 1" does not contain "song" and is hidden. The search stops at the broken entry,
        // so "Track 2" stays shown although it does not match either; a search that carried on
        // would have hidden it.
        Assert.Equal((false, true, true), (first.ActiveSelf, broken.ActiveSelf, last.ActiveSelf));
        Assert.Contains(host.Log.Entries, e => e.Message == ListFilter.FailureLog);

        // With the broken entry gone, the same query reaches the end of the list and hides both
        // tracks.
        host.World.Destroy(broken);
        host.Step();
        search.Search();
        Assert.Equal((false, false), (first.ActiveSelf, last.ActiveSelf));
        box.SetTextWithoutNotify("2");
        search.Search();
        // "Track 2" was hidden by the previous search and comes back, so a search must visit
        // inactive entries as well.
        Assert.Equal((false, true), (first.ActiveSelf, last.ActiveSelf));
    }

    [Fact]
    public void The_music_search_panel_moves_the_list_and_its_box_filters_the_rows()
    {
        using var host = new HeadlessHost();
        var folder = Path.Combine(host.World.Paths.TemporaryPath, "Music");
        Directory.CreateDirectory(folder);
        // Empty files are enough here, because the rows depend on names and nothing is played.
        foreach (var name in new[] { "My SONG 2.mp3", "Track 1.mp3" }) File.WriteAllText(Path.Combine(folder, name), "");
        AppScreens.Register(host.World);
        host.World.Screens.Load(AppScreens.Main);
        host.Step();
        var music = host.World.FindObjectsOfType<SelectMusic>().Single();
        // Set before the wait runs further frames: no starting music is loaded, and the list is
        // filled from this folder alone.
        music.StartMusicPath = null;
        music.MusicFolder = folder;
        host.WaitFor(() => music.MusicRows.Count == 2);
        var search = host.World.FindObjectsOfType<SearchMusicFile>(includeInactive: true).Single();
        var group = search.ContentObject!.GetComponent<VerticalLayoutGroup>()!;
        Assert.Equal(SearchMusicFile.PaddingWithoutPanel, group.PaddingTop);

        var paddings = new List<float>();
        var firstRowTop = new List<float>();
        // The presses alternate, so the third must give the same values as the first. No frame
        // runs between a press and the readings, which means the padding and the first row's
        // position have to be up to date at once.
        for (int press = 0; press < 3; press++)
        {
            search.ShowSearchPanel();
            paddings.Add(group.PaddingTop);
            firstRowTop.Add(search.ContentObject.Transform.GetChild(0).SceneObject.GetComponent<RectTransform>()!.OffsetMin.Y);
            Assert.Equal(search.IsSearchPanelOpened, search.SearchPanel!.ActiveSelf);
        }
        Assert.Equal(new[] { 210f, 100f, 210f }, paddings);
        Assert.Equal(new[] { 210f, 100f, 210f }, firstRowTop);

        search.SearchBox!.SetTextWithoutNotify("song");
        search.Search();
        // The comparison ignores case: "song" keeps "My SONG 2" and hides "Track 1". An empty
        // query then shows both again.
        Assert.Equal(new[] { true, false }, music.MusicRows.Select(r => r.ActiveSelf));
        search.SearchBox.SetTextWithoutNotify("");
        search.Search();
        Assert.Equal(new[] { true, true }, music.MusicRows.Select(r => r.ActiveSelf));
    }
}
