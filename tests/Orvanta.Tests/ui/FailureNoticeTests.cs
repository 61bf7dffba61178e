/*
 * Checks that a component throwing on each update produces one message box per distinct problem
 * instead of one per frame. The test registers the app's screens, steps the host through many
 * failing frames, then changes the message and repeats.
 */
using Orvanta.Engine;
using Orvanta.Ui;

namespace Orvanta.Tests.Ui;

public class FailureNoticeTests
{
    private sealed class BrokenEveryFrame : Behaviour
    {
        public string Problem = "the channel 3 does not exist";
        /// <summary>
        /// With a null parameter name .NET adds no parameter suffix, so the exception's message is
        /// exactly Problem.
        /// </summary>
        protected override void Update() => throw new ArgumentOutOfRangeException(null, Problem);
    }

    [Fact]
    public void A_component_failing_every_frame_shows_one_notice_for_each_distinct_problem()
    {
        // Lets stepping go on after a component throws, so the failure can repeat.
        using var host = new HeadlessHost(rethrowComponentExceptions: false);
        AppScreens.Register(host.World);
        // The notice is expected to name the object without its "(Clone)" ending.
        var broken = host.World.CreateObject("Spectrum(Clone)").AddComponent<BrokenEveryFrame>();
        host.Step(120);
        broken.Problem = "the window 9 does not exist";
        host.Step(120);

        var notices = host.Log.Entries.Where(e => e.Message.StartsWith($"Notice \"{FailureNotice.Title}\"", StringComparison.Ordinal)).Select(e => e.Message);
        Assert.Equal(new[]
        {
            "Notice \"Error\": \"Spectrum\" ran into a problem and may not work as it should: the channel 3 does not exist",
            "Notice \"Error\": \"Spectrum\" ran into a problem and may not work as it should: the window 9 does not exist",
        }, notices);
        Assert.Equal(2, host.World.FindObjectsOfType<MessageBox>().Count());
    }
}
