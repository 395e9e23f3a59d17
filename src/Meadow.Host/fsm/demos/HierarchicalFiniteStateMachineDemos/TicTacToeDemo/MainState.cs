namespace Quorvane.HierarchicalFiniteStateMachineDemos.TicTacToeDemo;

/// <summary>States of the tic-tac-toe root; MENU is the default and GAME is a sub-machine.</summary>
public enum MainState
{
    MENU = 0,
    GAME = 1,
    END = 2,
}
