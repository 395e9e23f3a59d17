/*
 * Frames each game with a menu and a result screen, leaving the turns to the GAME sub-machine.
 * Enter moves MENU to GAME, the end of a game comes back through OnExitFromSubStateMachine, and
 * Enter moves END to MENU. Root and sub-machine each look up the scene's GameManager, which
 * carries the result from GAME to END.
 */
using Meadow.Engine;
using Quorvane.HierarchicalFiniteStateMachine;

namespace Quorvane.HierarchicalFiniteStateMachineDemos.TicTacToeDemo;

/// <summary>The tic-tac-toe root: MENU, the GAME sub-machine, END. When GAME exits itself the root goes to END. Main thread.</summary>
public sealed class MainStateMachine : AbstractHierarchicalFiniteStateMachine
{
    public MainStateMachine()
    {
        Manager = FindManager();
        Init(MainState.MENU,
        [
            Create<MenuState, MainState>(MainState.MENU, this),
            Create<GameStateMachine, MainState>(MainState.GAME, this),
            Create<EndState, MainState>(MainState.END, this),
        ]);
    }

    /// <summary>The scene's game, found when the machine is made.</summary>
    public GameManager Manager { get; }

    /// <summary>
    /// GAME exits for a win and for a draw alike; EndState reads the manager to tell which it was.
    /// </summary>
    public override void OnExitFromSubStateMachine(AbstractHierarchicalFiniteStateMachine subStateMachine) =>
        TransitionToState(MainState.END);

    /// <summary>
    /// Static so that GameStateMachine's constructor can call it while this root is still being
    /// constructed.
    /// </summary>
    internal static GameManager FindManager() =>
        Player.Current.Scenes.FindFirst<GameManager>() ?? throw new InvalidOperationException("The tic-tac-toe scene has no GameManager.");

    public sealed class MenuState : AbstractState
    {
        public override void OnEnter()
        {
            GameManager m = GetStateMachine<MainStateMachine>()!.Manager;
            // Also hides the win or draw panel of the last game, which EndState leaves showing.
            m.ResetGame();
            m.ShowStartPanel();
        }

        public override void OnUpdate()
        {
            if (Input.GetKeyDown(Key.Enter))
            {
                TransitionToState(MainState.GAME);
            }
        }

        public override void OnExit() => GetStateMachine<MainStateMachine>()!.Manager.HideStartPanel();
    }

    public sealed class EndState : AbstractState
    {
        public override void OnEnter()
        {
            GameManager m = GetStateMachine<MainStateMachine>()!.Manager;
            // The last SwitchPlayer left one player's panel on; the board was already hidden by
            // GAME's exit hook.
            m.HideCurrentPlayerPanel();
            m.ShowBackPanel();
            // IsVictory sets this flag and ResetGame clears it, so it still holds here. Nine moves
            // without a line leave it false, which gives a draw.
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
                TransitionToState(MainState.MENU);
            }
        }

        public override void OnExit() => GetStateMachine<MainStateMachine>()!.Manager.HideBackPanel();
    }
}
