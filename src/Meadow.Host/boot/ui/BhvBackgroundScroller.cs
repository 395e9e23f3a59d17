using System.Numerics;
using Meadow.Engine;

namespace Meadow.Host.Boot;

/// <summary>Scrolls a tiled background along world forward without end, jumping back one tile length at each wrap.</summary>
public class BhvBackgroundScroller : Behaviour
{
    public float ScrollSpeed;
    public float TileSizeZ = 1f;

    private Vector3 _startPosition;

    protected override void OnFirstFrame() => _startPosition = Transform.Position;

    protected override void OnFrame()
    {
        if (TileSizeZ <= 0f)
        {
            return;
        }

        float t = Time.TimeSinceStart * ScrollSpeed;
        float d = Math.Clamp(t - MathF.Floor(t / TileSizeZ) * TileSizeZ, 0f, TileSizeZ);
        Transform.Position = _startPosition + Vector3.UnitZ * d;
    }
}
