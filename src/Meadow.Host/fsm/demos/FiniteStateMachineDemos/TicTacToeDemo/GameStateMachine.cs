/*
 * Runs the game as a loop of states that share one GameManager, reached through ManagerOf. A turn
 * goes from SWITCHING_PLAYER to PICKING_TILE, waits there until a click makes a move, and then
 * CHECKING_VICTORY chooses between END and another turn. The Enter key leads from END to MENU and
 * from MENU into a new game. The states have no fields of their own, so whatever must outlast a
 * transition lives in the manager.
 */
using Meadow.Engine;
using Quorvane.FiniteStateMachine;

namespace Quorvane.FiniteStateMachineDemos.TicTacToeDemo;

/// <summary>
/// Tic-tac-toe on the flat machine. It starts in SWITCHING_PLAYER without entering it, so the first frame goes
/// straight to PICKING_TILE: the first game is played before the menu is ever shown. Main thread.
/// </summary>
public sealed class GameStateMachine : AbstractFiniteStateMachine
{
    /// <summary>The scene's game, found when the machine is created.</summary>
    public GameManager Manager { get; private set; } = null!;

    protected override void OnCreated()
    {
        // Set before Init, so the states can rely on Manager; a scene without one fails here,
        // before any state is made.
        Manager = Player!.Scenes.FindFirst<GameManager>()
            ?? throw new InvalidOperationException("The tic-tac-toe scene has no GameManager.");
        Init(GameState.SWITCHING_PLAYER,
        [
            AbstractState.Create<MenuState, GameState>(GameState.MENU, this),
            AbstractState.Create<SwitchingState, GameState>(GameState.SWITCHING_PLAYER, this),
            AbstractState.Create<PickingState, GameState>(GameState.PICKING_TILE, this),
            AbstractState.Create<CheckingState, GameState>(GameState.CHECKING_VICTORY, this),
            AbstractState.Create<EndState, GameState>(GameState.END, this),
        ]);
    }

    /// <summary>
    /// Works only for states created with a GameStateMachine as their owner, as OnCreated does.
    /// </summary>
    private static GameManager ManagerOf(AbstractState state) => state.GetStateMachine<GameStateMachine>()!.Manager;

    public sealed class MenuState : AbstractState
    {
        public override void OnEnter()
        {
            GameManager m = ManagerOf(this);
            m.ResetGame();
            m.ShowStartPanel();
        }

        public override void OnUpdate()
        {
            if (Input.GetKeyDown(Key.Enter))
            {
                TransitionToState(GameState.SWITCHING_PLAYER);
            }
        }

        public override void OnExit()
        {
            GameManager m = ManagerOf(this);
            m.HideStartPanel();
            m.ResetGame();
            // EndState hid the board, and every later game starts through this exit, so the board
            // has to come back here.
            m.ShowBoard();
        }
    }

    public sealed class SwitchingState : AbstractState
    {
        /// <summary>
        /// Runs once for each turn that enters this state; the machine's start skips it, so the
        /// first game's opening move comes without a SwitchPlayer call.
        /// </summary>
        public override void OnEnter() => ManagerOf(this).SwitchPlayer();

        public override void OnUpdate() => TransitionToState(GameState.PICKING_TILE);
    }

    public sealed class PickingState : AbstractState
    {
        public override void OnUpdate()
        {
            if (ManagerOf(this).DetectTileClick())
            {
                TransitionToState(GameState.CHECKING_VICTORY);
            }
        }
    }

    public sealed class CheckingState : AbstractState
    {
        public override void OnEnter()
        {
            // Victory first: a line completed by the ninth move is a win, not a draw.
            GameManager m = ManagerOf(this);
            // Decided on entry, so this state needs no OnUpdate. With no line and moves left, play
            // returns to SWITCHING_PLAYER.
            TransitionToState(m.IsVictory() || !m.IsMoveLeft ? GameState.END : GameState.SWITCHING_PLAYER);
        }
    }

    public sealed class EndState : AbstractState
    {
        public override void OnEnter()
        {
            GameManager m = ManagerOf(this);
            m.HideBoard();
            m.HideCurrentPlayerPanel();
            m.ShowBackPanel();
            // END is reached by a win and by a full board alike, so the manager's flag tells the
            // two apart.
            if (m.IsAnyWinner)
            {
                m.ShowVictory();
            }
            else
            {
                m.ShowDraw();
            }
        }

        public override void OnUpdate()
        {
            if (Input.GetKeyDown(Key.Enter))
            {
                TransitionToState(GameState.MENU);
            }
        }

        public override void OnExit() => ManagerOf(this).HideBackPanel();
    }
}
