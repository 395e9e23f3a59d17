namespace Quorvane.HierarchicalFiniteStateMachineDemos.TicTacToeDemo;

/// <summary>States of the GAME sub-machine; SWITCHING_PLAYER is the default.</summary>
public enum GameState
{
    SWITCHING_PLAYER = 0,
    PICKING_TILE = 1,
    CHECKING_VICTORY = 2,
}
