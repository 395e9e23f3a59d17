namespace LumbraFramework;

/// <summary>A pooled object that wants to be told when it is given back to its <see cref="ObjectPool{T}"/>.</summary>
public interface IObject
{
    /// <summary>Called once per give-back, before the object is stored. Main thread.</summary>
    void OnRelease();
}
