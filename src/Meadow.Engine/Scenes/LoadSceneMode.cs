namespace Meadow.Engine;

public enum LoadSceneMode
{
    /// <summary>Unloads every loaded scene (objects marked to survive stay) and loads this one.</summary>
    Single = 0,

    /// <summary>Loads beside the scenes already loaded.</summary>
    Additive = 1,
}
