namespace Orvanta.Engine;

/// <summary>
/// Shows the in-app file panel without a window: the running scenario answers it by its steps, one a
/// frame, on the headless clock. A scenario that ends with the panel open cancels it.
/// </summary>
public sealed class HeadlessModalHost(World world, Func<bool> nextFrame) : IModalPanelHost
{
    public void RunModal(FilePanelChooser chooser) => ModalPanelLoop.Run(world, chooser, nextFrame, world.UI.Process);
}
