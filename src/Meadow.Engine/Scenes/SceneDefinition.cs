namespace Meadow.Engine;

/// <summary>An entry of the build list: a path and the code that fills a fresh scene (objects made inside it join that scene).</summary>
public sealed record SceneDefinition(string Path, Action<Scene> Build)
{
    public string Name => System.IO.Path.GetFileNameWithoutExtension(Path);
}
