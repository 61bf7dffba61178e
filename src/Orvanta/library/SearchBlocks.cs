using Orvanta.Engine;

namespace Orvanta.Library;

/// <summary>Narrows any list to the children of <see cref="ContentObject"/> whose text contains the typed text.</summary>
public sealed class SearchBlocks : Behaviour
{
    public InputField? SearchBox;
    public SceneObject? ContentObject;

    private readonly List<SceneObject> BlocksList = new();

    public void Search()
    {
        BlocksList.Clear();
        if (ContentObject.IsAlive())
            foreach (var child in ContentObject.Transform.Children)
                if (child.SceneObject.IsAlive()) BlocksList.Add(child.SceneObject);
        ListFilter.Apply(World, BlocksList, ListFilter.QueryOf(SearchBox));
    }
}
