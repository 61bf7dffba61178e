namespace Orvanta.Engine;

/// <summary>
/// Reports what the window's poll saw. A poll tells where a key or button is at that moment, so one
/// that went down and up again since the previous poll (a quick click or key tap, both events handled
/// in one go) reads as never pressed; the window also says which went down since, and such a one is
/// reported as a press followed by a release, which the frame then sees once.
/// </summary>
public static class PolledInput
{
    public static void ReportKey(InputState input, KeyCode key, bool down, bool wentDownSince)
    {
        if (wentDownSince && !down) input.ReportKey(key, true);
        input.ReportKey(key, down);
    }

    public static void ReportButton(InputState input, PointerButton button, bool down, bool wentDownSince)
    {
        if (wentDownSince && !down) input.ReportButton(button, true);
        input.ReportButton(button, down);
    }
}
