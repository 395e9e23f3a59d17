/*
 * Drives a flat state machine through its public calls and checks the exact order of hooks that
 * its states log, as well as the state it ends in. The ordering cases live in one table, and the
 * theory runs each entry twice, once asking for transitions with the enum and once with plain
 * ints. The other tests build their own machines to pin down what is refused: calls before init,
 * bad indexes, empty slots and unsupported value types. Frames and physics steps come from a
 * headless host that belongs to the test instance.
 */
using Meadow.Engine;
using Quorvane.FiniteStateMachine;

namespace Meadow.Host.Tests.Fsm.FiniteStateMachine;

public sealed class AbstractFiniteStateMachineTests : IDisposable
{
    /// <summary>
    /// Go casts this value to Step when ints are off, so the enum route also receives EXIT as a
    /// number that names no member.
    /// </summary>
    private const int EXIT = AbstractState.EXIT;

    // Each case starts from Setup(B) on a live machine; a frame is stepped with 0.05 s (two physics steps).
    private static readonly Dictionary<string, (Action<RecordingMachine, HeadlessHost> Act, string[] Log, Step Current)> s_cases = new()
    {
        ["init enters nothing; the first frame updates the default"] =
            ((m, h) => h.Step(0.05), ["B.OnUpdate"], Step.B),
        ["the first transition exits the default although it was never entered"] =
            ((m, h) => m.Go(2), ["B.OnExit", "C.OnEnter"], Step.C),
        ["EXIT exits, returns to the default without entering it, and the next frame updates it"] =
            ((m, h) => { m.Go(2); m.Log.Clear(); m.Go(EXIT); h.Step(0.05); }, ["C.OnExit", "B.OnUpdate"], Step.B),
        ["a transition to the current state exits and re-enters it"] =
            ((m, h) => m.Go(1), ["B.OnExit", "B.OnEnter"], Step.B),
        ["a closed exit gate skips exits but still moves"] =
            ((m, h) => { m.ExitGate = false; m.Go(2); m.Go(0); }, ["C.OnEnter", "A.OnEnter"], Step.A),
        ["a closed enter gate skips entries but still moves"] =
            ((m, h) => { m.EnterGate = false; m.Go(2); }, ["B.OnExit"], Step.C),
        ["a closed update gate skips the frame dispatch"] =
            ((m, h) => { m.UpdateGate = false; h.Step(0.05); }, [], Step.B),
        ["the base physics gate is closed"] =
            ((m, h) => h.Step(0.05), ["B.OnUpdate"], Step.B),
        ["an open physics gate dispatches once per physics step"] =
            ((m, h) => { m.FixedGate = true; h.Step(0.05); }, ["B.OnFixedUpdate", "B.OnFixedUpdate", "B.OnUpdate"], Step.B),
        ["a transition asked for in an entry hook runs to completion inside the outer one"] =
            ((m, h) =>
            {
                // C is already current when its entry hook runs, so Go(0) exits C and enters A
                // before the outer Go(2) returns. The outer call has nothing left to do, which
                // leaves A current.
                m.Reaction = (s, hook) =>
                {
                    if (s.Name == "C" && hook == "OnEnter")
                    {
                        m.Go(0);
                    }
                };
                m.Go(2);
            }, ["B.OnExit", "C.OnEnter", "C.OnExit", "A.OnEnter"], Step.A),
        ["a transition asked for in an exit hook runs before the outer entry"] =
            ((m, h) =>
            {
                // B is still current while its exit hook runs. The nested Go(0) therefore exits B
                // a second time and enters A, then the outer Go(2) resumes and enters C. A gets no
                // OnExit, because the outer call has already done its exit step.
                m.Reaction = (s, hook) =>
                {
                    if (s.Name == "B" && hook == "OnExit")
                    {
                        // Cleared before the nested call, because that call exits B again; with
                        // the reaction still set, each exit would ask for another transition and
                        // the recursion would not end.
                        m.Reaction = null;
                        m.Go(0);
                    }
                };
                m.Go(2);
            }, ["B.OnExit", "B.OnExit", "A.OnEnter", "C.OnEnter"], Step.C),
    };

    private readonly HeadlessHost _host = new();

    public static TheoryData<string, bool> Cases()
    {
        var data = new TheoryData<string, bool>();
        // Rows carry only the case name and the int flag; the test looks up the delegate and the
        // expected values by that name.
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
        RecordingMachine m = NewMachine(useInt);
        (Action<RecordingMachine, HeadlessHost> act, string[] log, Step current) = s_cases[name];

        act(m, _host);

        Assert.Equal(log, m.Log);
        // The current state is read as index, enum value and name, which must agree. The name
        // check works because Create names a state after its enum member, so index 1 reads as
        // Step.B and "B".
        Assert.Equal((int)current, m.GetCurrentStateEnumIndex());
        Assert.Equal(current, m.GetCurrentStateEnumValue<Step>());
        Assert.Equal(current.ToString(), m.GetCurrentStateName());
    }

    /// <summary>
    /// The table has indexes 0 to 2, so 3 is one past the end and -2 lies below the start.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-2)]
    public void A_target_that_names_no_state_throws_before_anything_is_exited(int target)
    {
        RecordingMachine m = NewMachine(useInt: true);
        // Moving to C first gives the test something to detect: an exit run before the target
        // check would log C.OnExit, and a lost state would no longer read as C.
        m.Go(2);
        m.Log.Clear();

        Assert.Throws<InvalidOperationException>(() => m.TransitionToState((Step)target));

        Assert.Empty(m.Log);
        Assert.Equal(Step.C, m.GetCurrentStateEnumValue<Step>());
    }

    [Fact]
    public void Dispatch_before_init_does_nothing()
    {
        var m = new SceneObject("machine").AddComponent<RecordingMachine>();
        // The loop logs exceptions thrown by hooks instead of passing them to the caller of Step,
        // so a plain call to Step would not reveal one. The sink makes it countable.
        var errors = new CaptureLogSink();
        _host.Player.Logger.AddSink(errors);

        _host.Step(0.05);

        Assert.Equal(0, errors.Count(LogType.Exception) + errors.Count(LogType.Error));
        Assert.Throws<InvalidOperationException>(() => m.GetCurrentState());
        Assert.Throws<InvalidOperationException>(() => m.TransitionToState(Step.A));
    }

    [Fact]
    public void Init_keeps_the_later_of_two_states_with_one_index_and_refuses_an_index_out_of_range()
    {
        var m = new SceneObject("machine").AddComponent<RecordingMachine>();
        var first = AbstractState.Create<RecordingState, Step>(Step.A, m);
        var second = AbstractState.Create<RecordingState, Step>(Step.A, m);
        // Both states have index 0 in a table of two slots, so the second replaces the first and
        // slot 1 stays empty.
        m.Init(Step.A, [first, second]);
        Assert.Same(second, m.GetCurrentState());

        // A state made with its constructor instead of Create has index -1, which is below the
        // table.
        var stray = new RecordingState();
        Assert.Throws<ArgumentException>(() => m.Init(0, [stray]));
        // The table is as long as the array passed to Init. Two states allow indexes 0 and 1, so C
        // with index 2 is refused.
        var outOfRange = AbstractState.Create<RecordingState, Step>(Step.C, m);
        Assert.Throws<ArgumentException>(() => m.Init(Step.A, [first, outOfRange]));
        // A refused Init must leave the earlier table in force. Had the last call been applied in
        // part, the current state would now be first.
        Assert.Same(second, m.GetCurrentState());
    }

    [Fact]
    public void A_slot_left_empty_raises_when_entered_and_while_current()
    {
        var m = new SceneObject("machine").AddComponent<RecordingMachine>();
        m.Init(Step.A, [AbstractState.Create<RecordingState, Step>(Step.A, m), AbstractState.Create<RecordingState, Step>(Step.A, m)]);

        // Index 1 is within the two slots, yet no state fills it, so being in range is not enough
        // for a target.
        Assert.Throws<InvalidOperationException>(() => m.TransitionToState(1));
        // Init accepts an empty slot as the default; the error appears only when the current state
        // is asked for.
        m.Init(Step.B, [AbstractState.Create<RecordingState, Step>(Step.A, m), AbstractState.Create<RecordingState, Step>(Step.A, m)]);
        Assert.Throws<InvalidOperationException>(() => m.GetCurrentStateName());
    }

    [Fact]
    public void Create_names_the_state_after_the_member_and_indexes_it_by_value()
    {
        var m = new SceneObject("machine").AddComponent<RecordingMachine>();

        // PICKING_TILE is the third member, so its value and index are 2. With int as the type,
        // the number itself becomes the name.
        var state = AbstractState.Create<RecordingState, Picking>(Picking.PICKING_TILE, m);
        var numbered = AbstractState.Create<RecordingState, int>(2, m);

        Assert.Equal("PICKING_TILE", state.Name);
        Assert.Equal(2, state.Index);
        Assert.Equal(Picking.PICKING_TILE, state.GetEnumValue<Picking>());
        Assert.Equal(2, state.GetEnumValue<int>());
        Assert.Equal("2", numbered.Name);
        Assert.Equal(-1, new RecordingState().Index);
    }

    [Fact]
    public void State_values_other_than_int_and_int_enums_are_refused()
    {
        var m = NewMachine(useInt: false);

        // Both Only members are 0 and 2L equals a valid index, so these refusals rest on the type
        // and not on the value.
        Assert.Throws<ArgumentException>(() => m.TransitionToState(ByteState.Only));
        Assert.Throws<ArgumentException>(() => m.TransitionToState(LongState.Only));
        Assert.Throws<ArgumentException>(() => m.TransitionToState(2L));
        Assert.Throws<ArgumentException>(() => AbstractState.Create<RecordingState, ByteState>(ByteState.Only, m));
        Assert.Throws<ArgumentException>(() => m.GetCurrentStateEnumValue<LongState>());
        Assert.Equal(Step.B, m.GetCurrentStateEnumValue<Step>());
    }

    [Fact]
    public void A_state_reaches_its_machine_only_as_the_machine_class()
    {
        var m = NewMachine(useInt: false);
        AbstractState owned = m.GetCurrentState();
        var orphan = new RecordingState();

        Assert.Same(m, owned.GetStateMachine<AbstractFiniteStateMachine>());
        // A machine of the wrong class raises, while a state without a machine returns null.
        // Callers can tell the two situations apart.
        Assert.Throws<InvalidCastException>(() => owned.GetStateMachine<OtherMachine>());
        Assert.Null(orphan.GetStateMachine<RecordingMachine>());
        Assert.Throws<InvalidOperationException>(() => orphan.TransitionToState(Step.A));

        // The state hands the request to its own machine, so the hooks match those of a direct
        // transition from B to C.
        owned.TransitionToState(Step.C);
        Assert.Equal(["B.OnExit", "C.OnEnter"], m.Log);
    }

    public void Dispose() => _host.Dispose();

    private static RecordingMachine NewMachine(bool useInt)
    {
        var m = new SceneObject("machine").AddComponent<RecordingMachine>();
        // Must be set before Setup, which reads it to choose the Init overload. Init logs nothing,
        // so callers start with B current and an empty log.
        m.UseInt = useInt;
        m.Setup(Step.B);
        return m;
    }

    public enum Picking
    {
        MENU,
        SWITCHING_PLAYER,
        PICKING_TILE,
    }

    public enum ByteState : byte
    {
        Only,
    }

    public enum LongState : long
    {
        Only,
    }

    private sealed class OtherMachine : AbstractFiniteStateMachine
    {
    }
}
