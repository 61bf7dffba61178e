/*
 * Checks that a picture chosen for a spectrum's bars is applied in proportion, outlives a rebuild
 * and returns after save and load, and that a spectrum without one leaves no picture key behind.
 * The main test takes one editor through choosing, rebuilding and saving, then loads the key file
 * in a second editor over the same folder. The bars are looked up afresh before each check.
 */
using Orvanta.Engine;
using Orvanta.Gizmo;
using Orvanta.Project;
using Orvanta.Screens;
using Orvanta.Visualizer;

namespace Orvanta.Tests.Project;

public class BarPictureTests
{
    /// <summary>
    /// Queries the renderers on each call, so a check made after a rebuild or a load sees the bars
    /// that exist then, not a list taken earlier.
    /// </summary>
    private static List<SpriteRenderer> Bars(SceneObject spectrum) => spectrum.GetComponentsInChildren<SpriteRenderer>();

    [Fact]
    public void A_chosen_bar_picture_shows_at_once_keeps_its_proportions_and_comes_back_after_save_and_load()
    {
        using var saved = new ProjectFixture();
        saved.Registry.AddCustomSpectrum();
        saved.Host.Step(2);
        var spectrum = saved.Registry.AddedSpectrums[0];
        // The picture command below takes no spectrum as an argument, so the spectrum is made the
        // gizmo's target first.
        saved.World.FindObjectsOfType<TransformGizmo>().Single().ClearAndAddTarget(spectrum.Transform);
        var picture = saved.Picture("wide.png", 40, 20, 10, 200, 30);
        // The answer is queued before the command runs, because the command asks the file panel
        // for a path.
        saved.Host.FilePanels.Answer(picture);
        saved.Settings.SelectCustomSpecTextureImage();
        // The picture may arrive some steps after the command returns, so the test waits for the
        // component to hold it, then steps once more before reading the bars.
        saved.Host.WaitFor(() => spectrum.GetComponent<BarPicture>()?.Picture is not null);
        saved.Host.Step();

        var bars = Bars(spectrum);
        Assert.NotEmpty(bars);
        Assert.All(bars, bar =>
        {
            Assert.Equal((40, 20), (bar.Sprite!.Texture.Width, bar.Sprite.Texture.Height));
            // One bar unit wide and half as tall, standing on the bar's foot.
            Assert.Equal(1f, bar.Transform.LocalScale.X * bar.Sprite.Size.X, 3);
            // The texture is 40 by 20, so a width of 1 gives a height of 20 / 40 = 0.5.
            Assert.Equal(0.5f, bar.Transform.LocalScale.Y * bar.Sprite.Size.Y, 3);
            // Half of the 0.5 height: a bar centred at 0.25 has its lower edge at 0.
            Assert.Equal(0.25f, bar.Transform.LocalPosition.Y, 3);
        });
        // A rebuild keeps the spectrum's own picture.
        spectrum.GetComponent<Barvane>()!.RebuildSpectrum();
        saved.Host.Step(2);
        Assert.All(Bars(spectrum), bar => Assert.Equal(40, bar.Sprite!.Texture.Width));

        var project = Path.Combine(saved.Folder, "Pictures");
        // The export view is opened before saving, so the colours checked afterwards show whether
        // the save returned to it.
        saved.World.Find("ExportBtn")!.GetComponent<Button>()!.Click();
        saved.SaveInto(project, "Pictures");
        // The save ends on the view it started from (the export view), and the navigation bar says so.
        Assert.Equal(("#1D1A48", "#F11A4A"), (saved.World.Find("AddObjectsBtn")!.GetComponent<Image>()!.Color.ToHex(), saved.World.Find("ExportBtn")!.GetComponent<Image>()!.Color.ToHex()));
        var keyFile = Path.Combine(project, "Pictures.sav");
        Assert.True(File.Exists(Path.Combine(project, SavingSystem.DataFolder, ProjectKeys.BarPictureFile(0))));

        using var opened = new ProjectFixture(folder: saved.Folder);
        opened.Load(keyFile);
        opened.Host.Step(2);
        var back = Assert.Single(opened.Registry.AddedSpectrums);
        // The template is compared by identity with the second editor's own, so the load must pick
        // the picture bar there, not just produce bars that look alike.
        Assert.Same(EditorTemplates.For(opened.World).PictureBar, back.GetComponent<Barvane>()!.barPrefab);
        Assert.NotEmpty(Bars(back));
        Assert.All(Bars(back), bar => Assert.Equal((40, 20), (bar.Sprite!.Texture.Width, bar.Sprite.Texture.Height)));
    }

    [Fact]
    public void A_spectrum_without_its_own_picture_saves_no_picture_key()
    {
        using var f = new ProjectFixture();
        f.Registry.AddCustomSpectrum();
        f.Host.Step(2);
        var project = Path.Combine(f.Folder, "Plain");
        f.SaveInto(project, "Plain");
        Assert.False(KeyValueStore.KeyExists(ProjectKeys.SpectrumBarPicture(0), Path.Combine(project, "Plain.sav")));
    }
}
