using Meadow.Engine;
using Meadow.Engine.UI;
using Meadow.Host.Perception;

namespace Meadow.Host.Tests.Perception;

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

            // The menu button opens the source dialog over a paused solution.
            host.Player.Scenes.FindObject(Solution.MenuButtonObjectName)!.GetComponent<Button>()!.OnClick.Invoke();
            host.Step();
            Assert.True(solution.isPaused);
            Modal modal = host.Player.Scenes.FindFirst<Modal>()!;
            Assert.NotNull(modal.contents!.GetComponent<ImageSourceConfig>());
        }

        Directory.Delete(data, true);
    }
}
