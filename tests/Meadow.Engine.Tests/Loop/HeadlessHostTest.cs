/*
 * Checks that HeadlessHost.StepUntil stops on the frame where its condition first holds, and that
 * a failed wait throws a TimeoutException naming the awaited thing and the limit, given in frames
 * or in seconds.
 */
namespace Meadow.Engine.Tests.Loop;

public sealed class HeadlessHostTest
{
    [Fact]
    public void The_named_wait_steps_until_the_condition_holds_and_no_further()
    {
        using var host = new HeadlessHost();
        host.StepUntil(() => host.Player.Time.FrameCount >= 4, "four frames", 10);
        Assert.Equal(4, host.Player.Time.FrameCount);
    }

    [Fact]
    public void A_failed_wait_says_what_it_waited_for()
    {
        using var host = new HeadlessHost();
        TimeoutException frames = Assert.Throws<TimeoutException>(() => host.StepUntil(() => false, "the door", 3));
        Assert.Equal("'the door' timed out after 3 frames", frames.Message);
        // The limit is spent in real engine steps, so the clock stands at 3.
        Assert.Equal(3, host.Player.Time.FrameCount);

        TimeoutException seconds = Assert.Throws<TimeoutException>(() => host.StepUntil(() => false, "the bell", TimeSpan.FromSeconds(0.05)));
        Assert.Equal("'the bell' timed out after 0.05 s", seconds.Message);
    }
}
