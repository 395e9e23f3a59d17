using Meadow.Engine;
using Meadow.Host.Boot;

namespace Meadow.App;

/// <summary>The build list: the boot scene first.</summary>
public static class FirstScene
{
    public const string Path = BootScene.Path;

    public static void Register(Player player) => player.Scenes.AddToBuild(BootScene.Definition);
}
