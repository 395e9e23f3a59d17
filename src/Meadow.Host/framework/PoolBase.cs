using System.Diagnostics.CodeAnalysis;

namespace LumbraFramework;

/// <summary>A per-type pool that the <see cref="Pool"/> registry can empty.</summary>
[SuppressMessage("Naming", "CA1715:Identifiers should have correct prefix", Justification = "The name the updatable logic binds to.")]
public interface PoolBase
{
    /// <summary>Empties the pool of this type and forgets it. Main thread.</summary>
    void Dispose();
}
