using Meadow.Engine;

namespace Quorvane.FiniteStateMachineDemos.TicTacToeDemo;

/// <summary>A board tile: its column and row, and which mark it shows. Main thread.</summary>
public sealed class Tile : Behaviour
{
    [Serialized]
    internal SceneObject? _X;

    [Serialized]
    internal SceneObject? _O;

    private TileState _state;
    private int _x;
    private int _y;

    /// <summary>Setting a mark shows it and leaves the other mark as it is; EMPTY hides both.</summary>
    public TileState State
    {
        get => _state;
        set
        {
            _state = value;
            switch (value)
            {
                case TileState.EMPTY:
                    _X?.SetActive(false);
                    _O?.SetActive(false);
                    break;
                case TileState.X:
                    _X?.SetActive(true);
                    break;
                case TileState.O:
                    _O?.SetActive(true);
                    break;
            }
        }
    }

    /// <summary>Column, 0 at the left.</summary>
    public int X
    {
        get => _x;
        set => _x = value;
    }

    /// <summary>Row, 0 at the top.</summary>
    public int Y
    {
        get => _y;
        set => _y = value;
    }
}
