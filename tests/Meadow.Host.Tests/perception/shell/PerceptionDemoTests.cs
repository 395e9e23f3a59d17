using Meadow.Engine;
using Meadow.Engine.Media;
using Meadow.Engine.UI;
using Meadow.Host.Perception;
using Meadow.Testing;

namespace Meadow.Host.Tests.Perception;

[Collection(FfmpegTests.Collection)]
public sealed class PerceptionDemoTests
{
    [Fact]
    public void The_start_scene_waits_for_the_bootstrap_and_opens_the_source_screen()
    {
        string data = Directory.CreateTempSubdirectory("meadow-perception-demo-").FullName;
        using (var host = new HeadlessHost(new PlayerOptions { PersistentDataPath = data }))
        {
            host.Player.Scenes.AddToBuild(PerceptionDemoScenes.Start);
            host.Player.Scenes.LoadScene(PerceptionDemoScenes.Start.Path);
            host.StepUntil(() => host.Player.Scenes.ActiveScene.Path == PerceptionDemoScenes.SourcePath, "the source screen", 300);

            SourceScreenSolution solution = host.Player.Scenes.FindFirst<SourceScreenSolution>()!;
            host.StepUntil(() => solution.framesSent >= 3, "3 frames sent", 300);
            Assert.Same(solution.bootstrap, host.Player.Scenes.FindObject(Solution.BootstrapObjectName)!.GetComponent<Bootstrap>());

            // The console shows what the framework logged while starting.
            Transform lines = host.Player.Scenes.FindFirst<GUIConsole>()!.contentRoot!;
            Assert.Contains(
                Enumerable.Range(0, lines.ChildCount).Select(i => lines.GetChild(i).SceneObject.GetComponent<LogLine>()!.messageArea!.Content),
                text => text == "Bootstrap ok");

            // The menu button opens the source dialog over a paused solution.
            host.Player.Scenes.FindObject(Solution.MenuButtonObjectName)!.GetComponent<Button>()!.OnClick.Invoke();
            host.Step();
            Assert.True(solution.isPaused);
            Modal modal = host.Player.Scenes.FindFirst<Modal>()!;
            Assert.NotNull(modal.contents!.GetComponent<ImageSourceConfig>());
        }

        Directory.Delete(data, true);
    }

    [FfmpegTheory]
    [InlineData(true, "walkers-640x480")]
    [InlineData(false, "Test Bars")]
    public void The_video_from_the_environment_is_listed_first_and_a_missing_one_is_reported(bool exists, string first)
    {
        string data = Directory.CreateTempSubdirectory("meadow-perception-demo-").FullName;
        string? before = Environment.GetEnvironmentVariable(PerceptionDemoScenes.VideoFileVariable);
        Environment.SetEnvironmentVariable(PerceptionDemoScenes.VideoFileVariable, exists ? FfmpegTests.Clip : Path.Combine(data, "no such clip.mp4"));
        try
        {
            using var host = new HeadlessHost(new PlayerOptions { PersistentDataPath = data });
            var log = new CaptureLogSink();
            host.Player.Logger.AddSink(log);
            host.Player.Scenes.AddToBuild(PerceptionDemoScenes.Start);
            host.Player.Scenes.LoadScene(PerceptionDemoScenes.Start.Path);
            host.StepUntil(() => host.Player.Scenes.FindFirst<VideoSource>() is not null, "the start scene's video source", 300);

            VideoSource video = host.Player.Scenes.FindFirst<VideoSource>()!;
            Assert.Equal(first, video.sourceCandidateNames![0]);
            if (exists)
            {
                VideoClip clip = video.availableSources![0];
                Assert.Equal((640, 480, 10.0, 60L), (clip.Width, clip.Height, clip.FrameRate, clip.FrameCount));
            }
            else
            {
                Assert.True(log.Contains($"the video file from {PerceptionDemoScenes.VideoFileVariable} is not used"));
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable(PerceptionDemoScenes.VideoFileVariable, before);
            Directory.Delete(data, true);
        }
    }
}
