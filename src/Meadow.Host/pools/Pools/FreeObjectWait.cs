using Meadow.Engine;

namespace Vossic.Pools;

/// <summary>Keeps a routine suspended while its pool has no free clone; the routine runner asks once per frame.</summary>
internal sealed class FreeObjectWait<T>(Pool<T> pool) : YieldInstruction
    where T : Component
{
    public override bool KeepWaiting => !pool.HasFreeObject();
}
