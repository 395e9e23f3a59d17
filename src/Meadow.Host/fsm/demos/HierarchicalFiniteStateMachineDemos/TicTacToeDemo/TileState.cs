namespace Quorvane.HierarchicalFiniteStateMachineDemos.TicTacToeDemo;

/// <summary>What a board tile holds.</summary>
public enum TileState
{
    EMPTY = 0,
    X = 1,
    O = 2,
}
