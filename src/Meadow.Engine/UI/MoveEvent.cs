using System.Numerics;

namespace Meadow.Engine.UI;

/// <summary>A navigation move: the raw vector and the direction it was sorted into.</summary>
public sealed class MoveEvent : EventData
{
    public MoveEvent(EventSystem? eventSystem)
        : base(eventSystem)
    {
    }

    public Vector2 MoveVector { get; set; }

    public MoveDirection MoveDir { get; set; } = MoveDirection.None;

    /// <summary>The direction of (<paramref name="x"/>, <paramref name="y"/>): none inside <paramref name="deadZone"/>, else the larger axis (y on a tie).</summary>
    public static MoveDirection DirectionOf(float x, float y, float deadZone)
    {
        if (x * x + y * y < deadZone * deadZone)
        {
            return MoveDirection.None;
        }

        if (MathF.Abs(x) > MathF.Abs(y))
        {
            return x > 0f ? MoveDirection.Right : MoveDirection.Left;
        }

        return y > 0f ? MoveDirection.Up : MoveDirection.Down;
    }
}
