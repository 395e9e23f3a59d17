/*
 * Measures what one transition and one update cost in a flat state machine, in hierarchical
 * machines one and three levels deep, and in a plain switch. Setup builds and enters the machines
 * once, and the benchmarks then drive them directly in tight loops. Transition loops alternate
 * between the two states of the machine they call, while update loops stay in whichever state is
 * current. The leaf states only bump a counter, so the time is mostly that of the dispatch around
 * them.
 */
using BenchmarkDotNet.Attributes;
using Meadow.Engine;
using Flat = Quorvane.FiniteStateMachine;
using Nested = Quorvane.HierarchicalFiniteStateMachine;

namespace Meadow.Host.Benchmarks.Fsm;

/// <summary>
/// Transitions and update dispatches of the state-machine toolkits, per operation, against a hand-written
/// switch machine. Each benchmark runs 10^6 operations; none should allocate.
/// </summary>
[MemoryDiagnoser]
public class StateMachineBenchmarks
{
    /// <summary>
    /// Serves as both the loop length and OperationsPerInvoke, which must agree for Mean to be per
    /// operation. It is even, so a transition loop ends in state 1 and the next invocation,
    /// starting with 0, changes state on its first step too.
    /// </summary>
    private const int Operations = 1_000_000;

    private BenchFlatMachine _flat = null!;
    private Nested.AbstractHierarchicalFiniteStateMachine _nested1 = null!;
    private Nested.AbstractHierarchicalFiniteStateMachine _nested3 = null!;
    private SwitchMachine _switch = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Detached from any player: the machine's dispatch is called directly, without a frame around it.
        _flat = new SceneObject("bench").AddComponent<BenchFlatMachine>();
        // The states are registered here, so this has to come before any transition or tick.
        _flat.Setup();
        _nested1 = Nested.AbstractHierarchicalFiniteStateMachine.CreateRootStateMachine<LeafRoot>("root1");
        // A root has no parent machine to enter it, so Setup calls OnEnter itself before the loops
        // use it.
        _nested1.OnEnter();
        _nested3 = Nested.AbstractHierarchicalFiniteStateMachine.CreateRootStateMachine<DeepRoot>("root3");
        _nested3.OnEnter();
        _switch = new SwitchMachine();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Operations)]
    public int SwitchTransitions()
    {
        for (int i = 0; i < Operations; i++)
        {
            // i & 1 gives 0, 1, 0, 1 and so on, so consecutive calls ask for different states.
            _switch.TransitionTo(i & 1);
        }

        return _switch.Counter;
    }

    [Benchmark(OperationsPerInvoke = Operations)]
    public int SwitchUpdates()
    {
        for (int i = 0; i < Operations; i++)
        {
            // No transition runs in this loop, so a machine fresh from Setup stays in state 0 and
            // gains 1 per update.
            _switch.Update();
        }

        return _switch.Counter;
    }

    [Benchmark(OperationsPerInvoke = Operations)]
    public void FlatTransitions()
    {
        for (int i = 0; i < Operations; i++)
        {
            _flat.TransitionToState((Two)(i & 1));
        }
    }

    [Benchmark(OperationsPerInvoke = Operations)]
    public void FlatUpdates()
    {
        for (int i = 0; i < Operations; i++)
        {
            _flat.Tick();
        }
    }

    [Benchmark(OperationsPerInvoke = Operations)]
    public void HierarchicalTransitionsOneLevel()
    {
        for (int i = 0; i < Operations; i++)
        {
            _nested1.TransitionToState((Two)(i & 1));
        }
    }

    [Benchmark(OperationsPerInvoke = Operations)]
    public void HierarchicalUpdatesOneLevel()
    {
        for (int i = 0; i < Operations; i++)
        {
            _nested1.OnUpdate();
        }
    }

    /// <summary>Each transition at the root exits a three-level chain and enters the other one.</summary>
    [Benchmark(OperationsPerInvoke = Operations)]
    public void HierarchicalTransitionsThreeLevels()
    {
        for (int i = 0; i < Operations; i++)
        {
            _nested3.TransitionToState((Two)(i & 1));
        }
    }

    [Benchmark(OperationsPerInvoke = Operations)]
    public void HierarchicalUpdatesThreeLevels()
    {
        for (int i = 0; i < Operations; i++)
        {
            _nested3.OnUpdate();
        }
    }

    /// <summary>
    /// The transition loops cast 0 and 1 to this enum, so it must keep exactly these two values in
    /// this order.
    /// </summary>
    public enum Two
    {
        First,
        Second,
    }

    public sealed class BenchFlatMachine : Flat.AbstractFiniteStateMachine
    {
        /// <summary>
        /// Registers both states with this machine as their owner and First as the default. It is a
        /// separate call because AddComponent creates the machine, whereas the nested machines call
        /// Init in their constructors.
        /// </summary>
        public void Setup() => Init(Two.First,
        [
            Flat.AbstractState.Create<FlatLeaf, Two>(Two.First, this),
            Flat.AbstractState.Create<FlatLeaf, Two>(Two.Second, this),
        ]);

        /// <summary>
        /// Forwards to the inherited OnFrame, so a benchmark can run one update without a player
        /// loop.
        /// </summary>
        public void Tick() => OnFrame();
    }

    public sealed class FlatLeaf : Flat.AbstractState
    {
        /// <summary>
        /// Counts entries and updates together. There is no exit hook to lower it, so unlike the
        /// switch machine's counter it only goes up.
        /// </summary>
        public int Counter;

        public override void OnEnter() => Counter++;

        public override void OnUpdate() => Counter++;
    }

    public sealed class NestedLeaf : Nested.AbstractState
    {
        public int Counter;

        public override void OnEnter() => Counter++;

        public override void OnUpdate() => Counter++;
    }

    public sealed class LeafRoot : Nested.AbstractHierarchicalFiniteStateMachine
    {
        public LeafRoot() => Init(Two.First, [Create<NestedLeaf, Two>(Two.First, this), Create<NestedLeaf, Two>(Two.Second, this)]);
    }

    /// <summary>Two states, each a machine whose default state is a machine over two leaves.</summary>
    public sealed class DeepRoot : Nested.AbstractHierarchicalFiniteStateMachine
    {
        /// <summary>
        /// Construction cascades: each MiddleMachine creates two LeafRoot machines and each of
        /// those two leaves, giving 2 middle machines, 4 leaf machines and 8 leaves under one root.
        /// </summary>
        public DeepRoot() => Init(Two.First, [Create<MiddleMachine, Two>(Two.First, this), Create<MiddleMachine, Two>(Two.Second, this)]);
    }

    public sealed class MiddleMachine : Nested.AbstractHierarchicalFiniteStateMachine
    {
        public MiddleMachine() => Init(Two.First, [Create<LeafRoot, Two>(Two.First, this), Create<LeafRoot, Two>(Two.Second, this)]);
    }

    /// <summary>The hand-written equivalent: an int and a switch per hook.</summary>
    public sealed class SwitchMachine
    {
        private int _state;

        public int Counter { get; private set; }

        /// <summary>
        /// Plays the exit hook of the old state, then the enter hook of the new one. Going from 0
        /// to 1 takes Counter from 0 to -1 and back to 0, so a transition between these states
        /// leaves it unchanged.
        /// </summary>
        public void TransitionTo(int state)
        {
            switch (_state)
            {
                case 0:
                case 1:
                    Counter--;
                    break;
            }

            // Must sit between the two switches, since the first acts on the state being left and
            // the second on the one being entered.
            _state = state;
            switch (_state)
            {
                case 0:
                case 1:
                    Counter++;
                    break;
            }
        }

        public void Update()
        {
            switch (_state)
            {
                case 0:
                    Counter++;
                    break;
                case 1:
                    // A different step from state 0 keeps the two cases distinct.
                    Counter += 2;
                    break;
            }
        }
    }
}
