/*
 * Builds the project library's interface in code and wires it to the components that run it. Build
 * creates the canvas, the search box, the list and the import button, then hands those objects to
 * components added on the list area, which do the loading, searching and importing through the
 * references they receive here. Desktops also get a recent-projects column from BuildRecent. Rows
 * are not placed here: the template methods make one model row each, and the list components hold
 * them with the parent to fill. In the anchors used throughout, y runs downwards from the top
 * edge.
 */
using System.Numerics;
using Orvanta.Engine;
using Orvanta.Library;

namespace Orvanta.Screens;

/// <summary>
/// The project library, loaded over the home screen: a search box, the list of the projects in the
/// app's storage with open, share and delete on each, import and close; on desktops the projects of the
/// save location follow in a group of their own, and a "Recent" column beside it lists the projects
/// saved or opened anywhere on this machine.
/// </summary>
public static class SavedProjectsBuilder
{
    /// <summary>
    /// EntryHeight sizes the rows of both lists, through RowTemplate. RecentWidth is the column
    /// alone, without the margins around it, which the code using it adds.
    /// </summary>
    public const float EntryHeight = 52, RecentWidth = 300;

    /// <summary>
    /// Controls come first and components after, because the components are given references to
    /// finished controls. The three canvases made on the way are stacked by sorting order: 10 for
    /// the library, 20 for the file chooser, 30 for the import progress, so a new layer has to pick
    /// its number among these.
    /// </summary>
    public static void Build(Screen screen)
    {
        var world = screen.World;
        var ui = new UIBuilder(world);
        bool desktop = !world.Platform.IsMobile;
        var canvas = ui.Canvas("SavedProjectsCanvas", sortingOrder: 10);
        // Covers the home screen so its buttons take no press while the list is open.
        ui.Panel("SavedProjectsShade", canvas.Transform, new Color(0, 0, 0, 0.6f)).Rect.Stretch();
        var panel = ui.Panel("SavedProjectsPanel", canvas.Transform, UIBuilder.PanelColor);
        panel.Rounding = 8;
        // Half the panel's width, as the panel is anchored to the window's horizontal centre: 920
        // wide on desktops, 600 on phones, with 40 left free above and below.
        float half = desktop ? 460 : 300;
        panel.Rect.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(-half, 40), new Vector2(half, -40));
        // Space kept free at the panel's right for the search box, list and import button alike.
        // On desktops it is 300 + 36 = 336: the recent column starts 320 from the edge (its width
        // plus a margin of 20), which leaves a gap of 16. On phones it equals the left margin.
        float libraryRight = desktop ? RecentWidth + 36 : 20;

        var title = ui.Label("SavedProjectsTitle", panel.Transform, "My projects", 24);
        title.Rect.Anchor(Vector2.Zero, new Vector2(1, 0), new Vector2(20, 12), new Vector2(-60, 52));
        var close = ui.Button("CloseSavedProjectsBtn", panel.Transform, "X", UIBuilder.Inactive, 18,
            () => world.Screens.Unload(AppScreens.SavedProjects));
        close.Rect.Anchor(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-52, 14), new Vector2(-14, 50));

        var search = ui.Field("SearchInput", panel.Transform, "Search projects");
        search.Rect.Anchor(Vector2.Zero, new Vector2(1, 0), new Vector2(20, 62), new Vector2(-libraryRight, 96));

        var listArea = ui.Panel("ProjectsListArea", panel.Transform, UIBuilder.PanelDark);
        // Top 108 leaves 12 below the search box, which ends at 96; bottom 72 leaves 14 above the
        // import button, whose top is 58 from the panel's lower edge. Moving either control means
        // changing these too.
        listArea.Rect.Stretch(20, 108, libraryRight, 72);
        // Toasts of the library's actions stand at the bottom of its list, clear of the import button.
        listArea.AddComponent<Orvanta.Ui.ToastArea>();
        var (_, content) = ui.ScrollList("ProjectsList", listArea.Transform);
        content.SceneObject.Name = "ProjectsBlockParent";
        // One notice serves two components: the list gets its scene object, and the empty state
        // gets the text itself.
        var empty = ui.Label("ProjectsNotFoundObject", listArea.Transform, LibraryEmptyState.NoProjects, 18, TextAnchor.MiddleCenter, UIBuilder.DimText);
        empty.Rect.Stretch();

        var import = ui.Button("ImportProjectBtn", panel.Transform, "Import project", UIBuilder.Active, 18);
        import.Rect.Anchor(new Vector2(0, 1), new Vector2(1, 1), new Vector2(20, -58), new Vector2(-libraryRight, -16));

        // This component is shared: the empty state below refers to it as its list, so it is added
        // first.
        var list = listArea.AddComponent<LoadProjects>();
        list.ProjectBlockTemplate = EntryTemplate(world);
        list.ProjectsBlockParent = content.SceneObject;
        list.ProjectsNotFoundObject = empty.SceneObject;
        list.SaveLocationHeadingTemplate = HeadingTemplate(world);
        var emptyState = listArea.AddComponent<LibraryEmptyState>();
        emptyState.List = list;
        emptyState.SearchBox = search;
        emptyState.Notice = empty;

        var searcher = listArea.AddComponent<SearchProjectFile>();
        searcher.SearchBox = search;
        searcher.ContentObject = content.SceneObject;
        // The new text passed by the event is ignored, since the searcher has its own reference to
        // the box.
        search.ValueChanged += _ => searcher.Search();

        if (desktop) BuildRecent(ui, panel.Transform);

        // The import's chooser opens over the list, on the list's screen.
        var browse = listArea.AddComponent<BrowseProject>();
        // The import button is wired only after this, not when it was created, because its handler
        // belongs to this component.
        browse.fileChooser = FileChooserWindow.Build(world, "Import a project (.zip or .sav)", sortingOrder: 20);
        import.Clicked += browse.LoadProjectButtonClicked;
        BuildImportProgress(ui, browse);
    }

    /// <summary>The import's progress over the whole library, like an export's: what is imported, a bar, the figures and Cancel.</summary>
    private static void BuildImportProgress(UIBuilder ui, BrowseProject browse)
    {
        var root = ui.Canvas("ImportProgress", sortingOrder: 30);
        ui.Panel("ImportProgressShade", root.Transform, new Color(0, 0, 0, 0.55f)).Rect.Stretch();
        var card = ui.Panel("ImportProgressCard", root.Transform, UIBuilder.PanelColor);
        card.Rounding = 8;
        // A card of 480 by 180 centred in the window; the parts below are placed by hand within
        // that height, with Cancel from 124 to 164.
        card.Rect.Anchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-240, -90), new Vector2(240, 90));
        browse.ProgressTitle = ui.Label("ImportProgressTitle", card.Transform, "", 17);
        browse.ProgressTitle.Rect.Anchor(Vector2.Zero, new Vector2(1, 0), new Vector2(20, 16), new Vector2(-20, 46));
        var track = ui.Panel("ImportProgressBar", card.Transform, UIBuilder.ButtonColor);
        track.Rounding = 3;
        track.RaycastTarget = false;
        track.Rect.Anchor(Vector2.Zero, new Vector2(1, 0), new Vector2(20, 58), new Vector2(-20, 70));
        var fill = ui.Panel("ImportProgressFill", track.Transform, UIBuilder.Active);
        fill.Rounding = 3;
        fill.RaycastTarget = false;
        // Both anchors lie on the track's left edge with no offsets, so the bar starts at zero
        // width. The component receives this rectangle to work on.
        fill.Rect.Anchor(Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero);
        browse.ProgressFill = fill.Rect;
        browse.ProgressText = ui.Label("ImportProgressText", card.Transform, "", 13, TextAnchor.MiddleLeft, UIBuilder.DimText);
        browse.ProgressText.Rect.Anchor(Vector2.Zero, new Vector2(1, 0), new Vector2(20, 78), new Vector2(-20, 100));
        var cancel = ui.Button("ImportCancelBtn", card.Transform, "Cancel", UIBuilder.ButtonColor, 16, browse.CancelImport);
        cancel.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-70, -56), new Vector2(70, -16));
        browse.ProgressPanel = root;
        // Hidden once every part is built and handed over. Nothing in this class shows it again;
        // the import component holds the root for that.
        root.SetActive(false);
    }

    private static void BuildRecent(UIBuilder ui, Transform panel)
    {
        var heading = ui.Label("RecentTitle", panel, "Recent", 17);
        // Shares the search box's vertical span, 62 to 96, so that the two columns line up; the
        // list below likewise starts at 108 like the library's, but runs down to 16 from the
        // bottom because no button stands under it.
        heading.Rect.Anchor(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-RecentWidth - 20, 62), new Vector2(-20, 96));
        var area = ui.Panel("RecentListArea", panel, UIBuilder.PanelDark);
        area.Rect.Anchor(new Vector2(1, 0), Vector2.One, new Vector2(-RecentWidth - 20, 108), new Vector2(-20, -16));
        var (_, content) = ui.ScrollList("RecentList", area.Transform, spacing: 4, padding: 8);
        var none = ui.Label("NoRecentProjects", area.Transform, "Projects you save or open\nshow up here", 14, TextAnchor.MiddleCenter, UIBuilder.DimText);
        none.Rect.Stretch();
        var recent = area.AddComponent<RecentProjectsList>();
        recent.RecentBlockTemplate = RecentTemplate(ui.World);
        recent.RecentBlockParent = content.SceneObject;
        recent.NoRecentObject = none.SceneObject;
    }

    /// <summary>One library entry: the project's name (its first text), then Open, Share and Delete.</summary>
    private static SceneObject EntryTemplate(World world)
    {
        var entry = RowTemplate(world, ProjectBlockScript.TemplateName, 300);
        var block = entry.AddComponent<ProjectBlockScript>();

        // Created ahead of the buttons because their captions are Text components too; made later,
        // the name would no longer be the entry's first text.
        var name = TemplateLabel(world, entry, "ProjectNameLbl", 17, Color.White);
        name.Rect.Anchor(Vector2.Zero, Vector2.One, new Vector2(14, 0), new Vector2(-3 * 84 - 8, 0));
        float right = -8;
        // Placed from the right edge inwards, hence listed in reverse of how they read. Each is 76
        // wide with a gap of 8, so the right edges fall at -8, -92 and -176. Open's left edge is
        // then -252, and the name stops at -260. A fourth button would need the 3 in the name's
        // offset raised as well.
        foreach (var (buttonName, label, colour, action) in new (string, string, Color, Action)[]
        {
            (ProjectBlockScript.DeleteButton, "Delete", UIBuilder.ButtonColor, block.DeleteProject),
            (ProjectBlockScript.ShareButton, "Share", UIBuilder.ButtonColor, block.ShareProject),
            (ProjectBlockScript.OpenButton, "Open", UIBuilder.Active, block.OpenProject),
        })
        {
            var button = TemplateButton(world, entry, buttonName, label, colour, action);
            button.Rect.Anchor(new Vector2(1, 0), new Vector2(1, 1), new Vector2(right - 76, 10), new Vector2(right, -10));
            right -= 84;
        }
        return entry;
    }

    /// <summary>The heading over the save location's projects in the list: a line of small text.</summary>
    private static SceneObject HeadingTemplate(World world)
    {
        var heading = world.CreateTemplate("SaveLocationHeadingRow");
        // The height is given twice, as the rectangle's size and as the layout's minimum; keep the
        // two equal.
        heading.AddComponent<RectTransform>().SetRect(0, 0, 300, 30);
        heading.AddComponent<LayoutElement>().MinHeight = 30;
        TemplateLabel(world, heading, "SaveLocationHeadingLbl", 14, UIBuilder.DimText).Rect.Stretch(4, 8, 4, 0);
        return heading;
    }

    /// <summary>One "Recent" row: the project's name, its folder in small text, and Open.</summary>
    private static SceneObject RecentTemplate(World world)
    {
        var row = RowTemplate(world, RecentProjectsList.TemplateName, 280);
        var block = row.AddComponent<RecentProjectBlock>();
        // The row splits at 55% of its height: at 52 high, the name ends at 28.6 and the folder
        // takes the rest. Both stop 76 from the right, 6 short of the button.
        TemplateLabel(world, row, "RecentNameLbl", 15, Color.White).Rect.Anchor(Vector2.Zero, new Vector2(1, 0.55f), new Vector2(10, 4), new Vector2(-76, 0));
        TemplateLabel(world, row, "RecentFolderLbl", 11, UIBuilder.DimText).Rect.Anchor(new Vector2(0, 0.55f), Vector2.One, new Vector2(10, 0), new Vector2(-76, -4));
        var open = TemplateButton(world, row, RecentProjectsList.OpenButton, "Open", UIBuilder.Active, block.OpenProject);
        open.Rect.Anchor(new Vector2(1, 0), new Vector2(1, 1), new Vector2(-70, 10), new Vector2(-8, -10));
        return row;
    }

    /// <summary>A list row template: a card of the entry height that the list's layout stacks.</summary>
    private static SceneObject RowTemplate(World world, string name, float width)
    {
        var row = world.CreateTemplate(name);
        row.AddComponent<RectTransform>().SetRect(0, 0, width, EntryHeight);
        row.AddComponent<LayoutElement>().MinHeight = EntryHeight;
        var back = row.AddComponent<Image>();
        back.Color = UIBuilder.Section;
        back.Rounding = 6;
        return row;
    }

    /// <summary>
    /// Stands in for UIBuilder.Label inside templates, because that one makes its objects with
    /// CreateObject and these must come from CreateTemplate. The text is left unset, and the
    /// rectangle is added here so callers can place the label through Rect.
    /// </summary>
    private static Text TemplateLabel(World world, SceneObject parent, string name, int size, Color colour)
    {
        var obj = world.CreateTemplate(name, parent.Transform);
        obj.AddComponent<RectTransform>();
        var text = obj.AddComponent<Text>();
        text.FontSize = size;
        text.Color = colour;
        text.Alignment = TextAnchor.MiddleLeft;
        return text;
    }

    /// <summary>
    /// Template counterpart of UIBuilder.Button, with the same rounding and the same "Text" name
    /// for the caption child. The caption is centred afterwards because TemplateLabel aligns to the
    /// left.
    /// </summary>
    private static Button TemplateButton(World world, SceneObject parent, string name, string label, Color colour, Action onClick)
    {
        var obj = world.CreateTemplate(name, parent.Transform);
        obj.AddComponent<RectTransform>();
        var image = obj.AddComponent<Image>();
        image.Color = colour;
        image.Rounding = 4;
        var button = obj.AddComponent<Button>();
        button.Clicked += onClick;
        var text = TemplateLabel(world, obj, "Text", 14, Color.White);
        text.Value = label;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Rect.Stretch();
        return button;
    }
}
