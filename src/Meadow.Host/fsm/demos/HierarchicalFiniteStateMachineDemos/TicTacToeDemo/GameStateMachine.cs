using Quorvane.HierarchicalFiniteStateMachine;

namespace Quorvane.HierarchicalFiniteStateMachineDemos.TicTacToeDemo;

/// <summary>
/// The GAME sub-machine: one game from reset to the last move. Entering it resets the game and shows the
/// board; when a move ends the game it transitions to EXIT and its parent moves on. Main thread.
/// </summary>
public sealed class GameStateMachine : AbstractHierarchicalFiniteStateMachine
{
    public GameStateMachine()
    {
        Manager = MainStateMachine.FindManager();
        Init(GameState.SWITCHING_PLAYER,
        [
            Create<SwitchingState, GameState>(GameState.SWITCHING_PLAYER, this),
            Create<PickingState, GameState>(GameState.PICKING_TILE, this),
            Create<CheckingState, GameState>(GameState.CHECKING_VICTORY, this),
        ]);
    }

    /// <summary>The scene's game, found when the machine is made.</summary>
    public GameManager Manager { get; }

    public override void OnStateMachineEntry()
    {
        Manager.ResetGame();
        Manager.ShowBoard();
    }

    public override void OnStateMachineExit() => Manager.HideBoard();

    public sealed class SwitchingState : AbstractState
    {
        public override void OnEnter() => GetStateMachine<GameStateMachine>()!.Manager.SwitchPlayer();

        public override void OnUpdate() => TransitionToState(GameState.PICKING_TILE);

        public override void OnFixedUpdate()
        {
        }
    }

    public sealed class PickingState : AbstractState
    {
        public override void OnUpdate()
        {
            if (GetStateMachine<GameStateMachine>()!.Manager.DetectTileClick())
            {
                TransitionToState(GameState.CHECKING_VICTORY);
            }
        }

        public override void OnFixedUpdate()
        {
        }
    }

    public sealed class CheckingState : AbstractState
    {
        public override void OnEnter()
        {
            // Victory first: a line completed by the ninth move is a win, not a draw.
            GameManager m = GetStateMachine<GameStateMachine>()!.Manager;
            if (m.IsVictory() || !m.IsMoveLeft)
            {
                TransitionToState(EXIT);
            }
            else
            {
                TransitionToState(GameState.SWITCHING_PLAYER);
            }
        }

        public override void OnFixedUpdate()
        {
        }
    }
}
