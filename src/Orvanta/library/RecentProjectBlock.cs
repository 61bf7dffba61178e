using Orvanta.Engine;

namespace Orvanta.Library;

/// <summary>One row of the "Recent" section: opens its project in the editor.</summary>
public sealed class RecentProjectBlock : Behaviour
{
    public string ProjectFilePath = "";

    public void OpenProject() => ProjectBlockScript.OpenInEditor(World, ProjectFilePath);
}
