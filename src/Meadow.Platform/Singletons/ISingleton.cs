namespace Meadow.Platform.Singletons;

/// <summary>A singleton driven by <see cref="SingletonSystem"/>: created once, updated every frame, destroyed.</summary>
public interface ISingleton
{
    void OnCreate(object? createParam);

    void OnUpdate();

    void OnDestroy();
}
