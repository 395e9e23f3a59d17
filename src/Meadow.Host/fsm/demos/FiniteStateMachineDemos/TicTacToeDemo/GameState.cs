namespace Quorvane.FiniteStateMachineDemos.TicTacToeDemo;

/// <summary>States of the flat tic-tac-toe machine; SWITCHING_PLAYER is the default.</summary>
public enum GameState
{
    MENU = 0,
    SWITCHING_PLAYER = 1,
    PICKING_TILE = 2,
    CHECKING_VICTORY = 3,
    END = 4,
}
