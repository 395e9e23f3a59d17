/*
 * Turns a --demo name into a scene definition by asking a list of finder functions in turn; on a
 * null result Program logs the known names and exits with 2.
 */
using Meadow.Engine;
using Meadow.Host.Atlas.Demos;
using Meadow.Host.Fsm.Demos;
using Meadow.Host.Scatter;
using Vossic.Pools.Demo;

namespace Meadow.App;

/// <summary>The demo scenes the App can start instead of the boot road (--demo NAME).</summary>
public static class DemoLauncher
{
    /// <summary>
    /// Earlier entries win if two accept the same name; the inline comparisons are case-sensitive.
    /// </summary>
    private static readonly Func<string, SceneDefinition?>[] s_finders =
    [
        StateMachineDemoScenes.Find,
        AtlasDemoScenes.Find,
        name => name == "pools" ? PoolsDemoScene.Definition : null,
        name => name == ScatterDemoScene.Name ? ScatterDemoScene.Definition : null,
        name => name == ScreenAdapt.AdaptSampleScene.DemoName ? ScreenAdapt.AdaptSampleScene.Definition : null,
        name => name == "perception" ? Meadow.Host.Perception.PerceptionDemoScenes.Start : null,
    ];

    /// <summary>
    /// Written separately from the finders, so a new demo must be added to both or the unknown-demo
    /// message won't list it.
    /// </summary>
    public static IEnumerable<string> Names =>
        StateMachineDemoScenes.Names.Concat([AtlasDemoScenes.Atlas, AtlasDemoScenes.Packer, "pools", ScatterDemoScene.Name, ScreenAdapt.AdaptSampleScene.DemoName, "perception"]);

    public static SceneDefinition? Find(string name)
    {
        foreach (Func<string, SceneDefinition?> find in s_finders)
        {
            if (find(name) is { } definition)
            {
                return definition;
            }
        }

        return null;
    }
}
