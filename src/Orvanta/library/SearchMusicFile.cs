using Orvanta.Engine;
using Orvanta.Music;

namespace Orvanta.Library;

/// <summary>
/// The music list's search: filters its rows by the typed text, and opens and closes the search panel
/// above the list, moving the list's first row below the panel or back under the list's heading.
/// </summary>
public sealed class SearchMusicFile : Behaviour
{
    public const string EntryName = MusicFileBlock.TemplateName + "(Clone)";
    public const float PaddingWithPanel = 210, PaddingWithoutPanel = 100;

    public InputField? SearchBox;
    public SceneObject? SearchPanel;
    public SceneObject? ContentObject;

    private bool isSearchPanelOpened;

    public bool IsSearchPanelOpened => isSearchPanelOpened;

    public void Search() => ListFilter.Apply(World, ListFilter.ObjectsNamed(World, EntryName), ListFilter.QueryOf(SearchBox));

    public void ShowSearchPanel()
    {
        isSearchPanelOpened = !isSearchPanelOpened;
        if (SearchPanel.IsAlive()) SearchPanel.SetActive(isSearchPanelOpened);
        if (ContentObject.IsAlive() && ContentObject.GetComponent<VerticalLayoutGroup>() is { } group)
        {
            group.PaddingTop = isSearchPanelOpened ? PaddingWithPanel : PaddingWithoutPanel;
            // At once, so the rows move in this frame rather than the next.
            group.Arrange();
        }
    }
}
