/*
 * Checks the hook order of nested state machines, using a root with leaves A and C and a
 * sub-machine M that holds X and Y. No host or frame loop is involved: the tests call the root's
 * entry and update methods themselves. Both levels log into the root's list, so one sequence shows
 * how a transition crosses levels. A table drives the ordering cases with enums and with ints, and
 * the other tests cover entry, queries, refused input and machines without states.
 */
using Quorvane.HierarchicalFiniteStateMachine;

namespace Meadow.Host.Tests.Fsm.HierarchicalFiniteStateMachine;

public sealed class AbstractHierarchicalFiniteStateMachineTests
{
    private const int EXIT = AbstractState.EXIT;

    // Each case starts from a root that has been entered and whose log was then cleared (A current).
    private static readonly Dictionary<string, (Action<RootMachine> Act, string[] Log, int[] Path)> s_cases = new()
    {
        ["entering a sub-machine runs its entry hook, then its default sub-state's entry"] =
            (r => r.Go(1), ["A.OnExit", "M.Entry", "X.OnEnter"], [1, 0]),
        ["a sub-state's EXIT exits it, then the base parent exits the sub-machine (entry hook only) and enters its default"] =
            (r => { r.Go(1); r.Log.Clear(); r.Go(EXIT, sub: true); }, ["X.OnExit", "root.SubExit(M)", "M.Exit", "A.OnEnter"], [0]),
        ["leaving a sub-machine by an ordinary transition runs only its exit hook"] =
            (r => { r.Go(1); r.Go(1, sub: true); r.Log.Clear(); r.Go(2); }, ["M.Exit", "C.OnEnter"], [2]),
        ["re-entering a sub-machine exits the sub-state left current by the last visit"] =
            (r => { r.Go(1); r.Go(1, sub: true); r.Go(2); r.Log.Clear(); r.Go(1); }, ["C.OnExit", "M.Entry", "Y.OnExit", "X.OnEnter"], [1, 0]),
        ["the root's EXIT exits its state and enters its default"] =
            (r => { r.Go(2); r.Log.Clear(); r.Go(EXIT); }, ["C.OnExit", "A.OnEnter"], [0]),
        ["updates reach one leaf per level, physics steps too with the base gates"] =
            (r => { r.Go(1); r.Go(1, sub: true); r.Log.Clear(); r.OnUpdate(); r.OnFixedUpdate(); }, ["Y.OnUpdate", "Y.OnFixedUpdate"], [1, 1]),
        ["an override of the sub-machine exit can move the parent elsewhere"] =
            (r => { r.SubExit = _ => r.Go(2); r.Go(1); r.Log.Clear(); r.Go(EXIT, sub: true); }, ["X.OnExit", "root.SubExit(M)", "M.Exit", "C.OnEnter"], [2]),
        ["a transition asked for in an entry hook nests across levels"] =
            (r =>
            {
                // M is already the root's current state when X is entered, though the outer Go(1)
                // has not returned. The nested EXIT therefore unwinds X and then M, and the root
                // enters A. If A were still current at that point, A.OnExit would appear twice.
                r.Reaction = (s, hook) =>
                {
                    if (s.Name == "X" && hook == "OnEnter")
                    {
                        r.Reaction = null;
                        r.Go(EXIT, sub: true);
                    }
                };
                r.Go(1);
            }, ["A.OnExit", "M.Entry", "X.OnEnter", "X.OnExit", "root.SubExit(M)", "M.Exit", "A.OnEnter"], [0]),
    };

    public static TheoryData<string, bool> Cases()
    {
        var data = new TheoryData<string, bool>();
        foreach (string name in s_cases.Keys)
        {
            data.Add(name, false);
            data.Add(name, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Hooks_run_in_the_documented_order(string name, bool useInt)
    {
        RootMachine root = EnteredRoot(useInt);
        (Action<RootMachine> act, string[] log, int[] path) = s_cases[name];

        act(root);

        Assert.Equal(log, root.Log);
        // The path holds one index per level, from the root's current state down: [1, 0] means M
        // with X inside it, and [2] means the leaf C.
        Assert.Equal(path, root.GetCurrentHierarchicalStatesIndexes());
    }

    [Fact]
    public void A_root_is_entered_only_by_its_host()
    {
        // The constructor has already run Init, yet no state is current until OnEnter. This
        // differs from the flat machine, where Init alone makes the default current.
        var root = AbstractHierarchicalFiniteStateMachine.CreateRootStateMachine<RootMachine>("MainStateMachine");

        Assert.Equal("MainStateMachine", root.Name);
        // A root sits in no parent's table, so it has neither an index nor a machine above it.
        Assert.Equal(-1, root.Index);
        Assert.Null(root.GetStateMachine<AbstractHierarchicalFiniteStateMachine>());
        Assert.Equal(-1, root.GetCurrentStateEnumIndex());
        Assert.Throws<InvalidOperationException>(() => root.GetCurrentState());
        // With states in place but none current, an update raises. A machine that never had Init
        // ignores the same call.
        Assert.Throws<InvalidOperationException>(() => root.OnUpdate());
        Assert.Throws<InvalidOperationException>(() => root.GetCurrentHierarchicalStatesNames());
        Assert.Empty(root.Log);

        root.OnEnter();

        Assert.Equal(["root.Entry", "A.OnEnter"], root.Log);
        Assert.Equal(Top.A, root.GetCurrentStateEnumValue<Top>());
    }

    [Fact]
    public void Queries_raise_on_a_sub_machine_left_current_after_its_exit()
    {
        RootMachine root = EnteredRoot(useInt: false);
        // An override that does nothing skips the base reaction, which would have moved the root
        // to its default.
        root.SubExit = _ => { };
        root.Go(1);

        root.Go(EXIT, sub: true);

        // The root still points at M while M has no current state, shown as -1. Path queries and
        // updates walk down into M and raise there.
        Assert.Equal(1, root.GetCurrentStateEnumIndex());
        Assert.Equal(-1, root.Sub.GetCurrentStateEnumIndex());
        Assert.Throws<InvalidOperationException>(() => root.GetCurrentHierarchicalStatesIndexes());
        Assert.Throws<InvalidOperationException>(() => root.OnUpdate());
    }

    [Theory]
    [InlineData(" > ", "M > Y")]
    [InlineData("/", "M/Y")]
    public void Names_run_from_the_current_state_down_without_the_machine_itself(string separator, string expected)
    {
        RootMachine root = EnteredRoot(useInt: false);
        // One level gives one name and no separator. The last assertion of this test shows that
        // the default separator is " > ".
        Assert.Equal("A", root.GetCurrentHierarchicalStatesNamesString());

        root.Go(1);
        root.Go(1, sub: true);

        Assert.Equal(["M", "Y"], root.GetCurrentHierarchicalStatesNames());
        Assert.Equal(expected, root.GetCurrentHierarchicalStatesNamesString(separator));
        Assert.Equal(Sub.Y, root.Sub.GetCurrentStateEnumValue<Sub>());
        Assert.Equal("M > Y", root.GetCurrentHierarchicalStatesNamesString());
    }

    [Fact]
    public void A_bad_target_throws_before_anything_is_exited()
    {
        RootMachine root = EnteredRoot(useInt: false);
        root.Go(1);
        root.Log.Clear();

        // The root has indexes 0 to 2 and M has 0 and 1, so 7 and 2 are out of range. The byte 1
        // would be a valid index and is refused for its type.
        Assert.Throws<InvalidOperationException>(() => root.TransitionToState(7));
        Assert.Throws<InvalidOperationException>(() => root.Sub.TransitionToState((Sub)2));
        Assert.Throws<ArgumentException>(() => root.TransitionToState((byte)1));

        Assert.Empty(root.Log);
        Assert.Equal([1, 0], root.GetCurrentHierarchicalStatesIndexes());
    }

    [Fact]
    public void Init_refuses_a_state_outside_the_table_and_keeps_the_later_duplicate()
    {
        var root = AbstractHierarchicalFiniteStateMachine.CreateRootStateMachine<RootMachine>("r");
        var later = AbstractState.Create<LeafState, Top>(Top.A, root);

        // Replaces the table of three that the constructor set up. Both new states have index 0,
        // so the later one takes the slot and becomes the default that OnEnter enters.
        root.Init(Top.A, [AbstractState.Create<LeafState, Top>(Top.A, root), later]);
        root.OnEnter();

        Assert.Same(later, root.GetCurrentState());
        Assert.Throws<ArgumentException>(() => root.Init(Top.A, [new LeafState()]));
        // C has index 2, but a table built from one state has only index 0.
        Assert.Throws<ArgumentException>(() => root.Init(Top.A, [AbstractState.Create<LeafState, Top>(Top.C, root)]));
    }

    [Fact]
    public void A_state_reaches_its_machine_only_as_the_machine_class()
    {
        RootMachine root = EnteredRoot(useInt: false);
        AbstractState a = root.GetCurrentState();

        Assert.Same(root, a.GetStateMachine<RootMachine>());
        Assert.Throws<InvalidCastException>(() => a.GetStateMachine<SubMachine>());
        Assert.Throws<InvalidOperationException>(() => new LeafState().TransitionToState(Top.A));

        // The leaf passes the request to the root, which exits A and enters C just as a direct
        // call would.
        a.TransitionToState(Top.C);
        Assert.Equal(["A.OnExit", "C.OnEnter"], root.Log);
    }

    [Fact]
    public void Updates_before_init_do_nothing_and_entering_without_states_raises()
    {
        var bare = AbstractHierarchicalFiniteStateMachine.CreateRootStateMachine<BareMachine>("bare");

        // Without a table, updates return quietly, but entering needs a default state and a
        // transition needs a target, so both raise.
        bare.OnUpdate();
        bare.OnFixedUpdate();

        Assert.Throws<InvalidOperationException>(() => bare.OnEnter());
        Assert.Throws<InvalidOperationException>(() => bare.TransitionToState(EXIT));
    }

    private static RootMachine EnteredRoot(bool useInt)
    {
        var root = AbstractHierarchicalFiniteStateMachine.CreateRootStateMachine<RootMachine>("MainStateMachine");
        // Affects transitions only, because the constructor has already run Init with the enum.
        root.UseInt = useInt;
        root.OnEnter();
        // Drops root.Entry and A.OnEnter, so the expected logs hold only what a test itself
        // causes.
        root.Log.Clear();
        return root;
    }

    /// <summary>
    /// Has no constructor that calls Init, so it stays without states.
    /// </summary>
    private sealed class BareMachine : AbstractHierarchicalFiniteStateMachine
    {
    }
}
