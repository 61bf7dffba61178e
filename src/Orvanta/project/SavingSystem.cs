using Orvanta.Engine;
using Orvanta.Music;
using Orvanta.Settings;

namespace Orvanta.Project;

/// <summary>
/// The save controller of the editor: writes the composition as a project folder (one key file and a
/// "Data" folder with copies of its media) and rebuilds a composition from one. It sits on the editor
/// controller object and finds the registry, the settings controller and the gizmo there.
/// </summary>
public sealed partial class SavingSystem : Behaviour
{
    public SceneObject? SaveWindowObject;
    public InputField? SaveProjLocBox;
    public InputField? ProjectName;
    /// <summary>The line under the name box of the save window that says why a name or folder cannot be used.</summary>
    public Text? ProjectNameError;
    public Image? SingleBackgorundColor;
    /// <summary>The background picture last loaded by the background settings; null while none was loaded.</summary>
    public Texture2D? BackgroundImageTexture;
    public Image? BackgroundObject;
    public BackgroundSettings? BgSettingsScript;
    public Toggle? ToggleBackgroundGradient;
    public Image? TopBackgorundColor;
    public Image? BottomBackgorundColor;
    public Image? LeftBackgorundColor;
    public Image? RightBackgorundColor;
    public Slider? GradientOffsetVertical;
    public Slider? GradientOffsetHorizontal;
    public AddBackgroundEffects? BackgroundEffects;
    /// <summary>The location of the current music as shown to the user: the music controller's path label.</summary>
    public Text? MainAudioPath;
    public Mp3FilePlayer? Mp3Player;
    public SelectMusic? musicscript;

    private string OpenedProjectLoc = "";
    private string OpenDialog = "";

    /// <summary>The folder of the project the last load opened; "" until a load ran.</summary>
    public string OpenedProjectLocation => OpenedProjectLoc;

    /// <summary>The key file the next load reads; phones set it before <see cref="OpenLoadDialog"/>.</summary>
    public string ProjectToLoad
    {
        get => OpenDialog;
        set => OpenDialog = value ?? "";
    }
}
