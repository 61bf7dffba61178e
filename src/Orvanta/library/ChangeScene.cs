using Orvanta.Engine;
using Orvanta.Ui;

namespace Orvanta.Library;

/// <summary>Switches screens from buttons; with <see cref="RequireNetwork"/>, only while the internet is reachable.</summary>
public sealed class ChangeScene : Behaviour
{
    public const string NoNetworkMessage = "Check internet connection!";
    public const string NoNetworkTitle = "Error";

    /// <summary>The screen to load or unload.</summary>
    public string SceneName = "";
    /// <summary>Loading waits for a reachable network; without one an alert is shown and nothing changes.</summary>
    public bool RequireNetwork;

    /// <summary>Loads <see cref="SceneName"/> in place of all open screens.</summary>
    public void Change()
    {
        if (MayLoad()) Screens.Load(SceneName);
    }

    /// <summary>Loads <see cref="SceneName"/> on top of the open screens.</summary>
    public void ChangeSceneAdditive()
    {
        if (MayLoad()) Screens.Load(SceneName, ScreenLoadMode.Additive);
    }

    /// <summary>Starts unloading <see cref="SceneName"/>.</summary>
    public void UnloadScene() => Screens.Unload(SceneName);

    private bool MayLoad()
    {
        if (!RequireNetwork || World.Services.Get<INetworkReachability>().IsReachable) return true;
        SryMessageBox.Show(World, NoNetworkMessage, NoNetworkTitle);
        return false;
    }
}
