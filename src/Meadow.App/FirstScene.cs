using Meadow.Engine;

namespace Meadow.App;

/// <summary>The first scene of the build list: the boot object.</summary>
public static class FirstScene
{
    public const string Path = "Assets/Scenes/Boot.scene";

    public static void Register(Player player)
    {
        player.Scenes.AddToBuild(new SceneDefinition(Path, _ => new SceneObject("Boot")));
    }
}
