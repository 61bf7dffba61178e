namespace Orvanta.Engine;

/// <summary>
/// The frames of an open in-app file panel, shared by the hosts that can show one. The caller is inside
/// a frame (a button's handler), so the world's frame is not run: time and sound go on (the caret blinks,
/// the music plays), the controls take the input and are drawn, nothing in the scene updates.
/// The chooser's own keys work: Escape cancels, the arrow keys and Enter move through and open the list.
/// </summary>
internal static class ModalPanelLoop
{
    /// <param name="nextFrame">Takes the frame's input; false cancels the panel (the scenario ended, the window closed).</param>
    /// <param name="present">Lays out the controls, hands them the input and shows the frame.</param>
    public static void Run(World world, FilePanelChooser chooser, Func<bool> nextFrame, Action present)
    {
        try
        {
            while (!chooser.IsFinished)
            {
                if (!nextFrame())
                {
                    chooser.Cancel();
                    break;
                }
                world.Time.BeginFrame();
                world.Audio.BeginFrame();
                world.Input.BeginFrame();
                chooser.Chooser.HandleKeys();
                if (chooser.IsFinished) break;
                present();
            }
        }
        finally
        {
            if (!chooser.IsFinished) chooser.Cancel();
            chooser.Close();
            // The frame that opened the panel goes on to draw the controls listed last: list them again without it.
            world.UI.UpdateLayout();
            world.UI.MarkShown();
        }
    }
}
