using Orvanta.Engine;

namespace Orvanta.Library;

/// <summary>Narrows the project library to the entries whose name contains the typed text.</summary>
public sealed class SearchProjectFile : Behaviour
{
    public const string EntryName = ProjectBlockScript.TemplateName + "(Clone)";

    public InputField? SearchBox;
    public SceneObject? ContentObject;

    public void Search() => ListFilter.Apply(World, ListFilter.ObjectsNamed(World, EntryName), ListFilter.QueryOf(SearchBox));
}
