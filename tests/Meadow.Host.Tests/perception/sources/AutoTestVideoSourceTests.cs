using Meadow.Engine;
using Meadow.Engine.Media;
using Meadow.Host.Perception;

namespace Meadow.Host.Tests.Perception;

public sealed class AutoTestVideoSourceTests
{
    [Theory]
    [InlineData(3, new[] { 1, 2, 0, 1 })]
    [InlineData(1, new[] { 0, 0, 0 })]
    public void Each_clip_end_plays_the_next_clip_and_re_arms_the_pose_solution(int clips, int[] expectedOrder)
    {
        using var f = new PerceptionFixture(ImageSourceType.Video_AutoTest);
        f.AutoTest.availableSources = [.. f.AutoTest.availableSources!.Take(clips)];
        PoseStandIn pose = f.BootstrapObject.AddComponent<PoseStandIn>();
        f.StepUntil(() => f.Bootstrap.isFinished, "bootstrap");
        Routine play = f.Player.Routines.Start(f.AutoTest.Play());
        f.StepUntil(() => play.IsDone && f.AutoTest.isPlaying, "the playlist to play");

        var order = new List<int>();
        int seen = 0;
        f.StepUntil(() =>
        {
            if (pose.Screens.Count > seen)
            {
                seen = pose.Screens.Count;
                order.Add(f.AutoTest.sourceIdNext);
            }

            return order.Count >= expectedOrder.Length;
        }, "every clip", 2000);

        Assert.Equal(expectedOrder, order);
        Assert.Equal(expectedOrder.Length, pose.Resets);
        Assert.All(pose.Screens, s => Assert.Same(f.AutoTest, s));
        Assert.True(f.Log.Contains("视频播放完成！"));
        Assert.True(f.AutoTest.isPlaying);
        // The last noted index is the clip now playing, so the texture must have its width.
        Assert.Equal(f.AutoTest.availableSources![order[^1]].Width, f.AutoTest.GetCurrentTexture()!.Width);
    }

    [Fact]
    public void Without_a_player_the_texture_is_none_and_logged()
    {
        using var f = new PerceptionFixture(ImageSourceType.Video_AutoTest);
        // Asked before any step of the loop, while there is no player yet.
        Assert.Null(f.AutoTest.GetCurrentTexture());
        Assert.True(f.Log.Contains("_videoPlayer is null"));
    }

    private sealed class PoseStandIn : Behaviour, IAutoTestSolution
    {
        public int Resets { get; private set; }

        public List<ImageSource> Screens { get; } = [];

        public void ResetPresence() => Resets++;

        public void SetupScreen_ForAutoTest(ImageSource imageSource) => Screens.Add(imageSource);
    }
}
