using System.Reflection;
using System.Reflection.Emit;
using Meadow.Engine;
using Meadow.Platform.HotUpdate;
using Meadow.Host.Tests.Fsm.FiniteStateMachine;
using Flat = Quorvane.FiniteStateMachine;
using Nested = Quorvane.HierarchicalFiniteStateMachine;

namespace Meadow.Host.Tests.Fsm;

/// <summary>
/// Downloaded logic derives states from the toolkits in a module of its own. The module here is emitted to
/// bytes and loaded through the hot-update loader, so the toolkit types it binds to must be the host's.
/// </summary>
public sealed class DownloadedSubclassTests
{
    [Fact]
    public void A_flat_state_from_a_loaded_module_runs_inside_a_host_machine()
    {
        Type bounceType = LoadBounceState("FsmDownloadedFlat", typeof(Flat.AbstractState), typeof(Flat.AbstractFiniteStateMachine));
        using var host = new HeadlessHost();
        var machine = new SceneObject("machine").AddComponent<RecordingMachine>();
        Flat.AbstractState bounce = CreateState<Flat.AbstractState>(typeof(Flat.AbstractState), bounceType, machine);
        machine.Init(Step.A, [Flat.AbstractState.Create<RecordingState, Step>(Step.A, machine), bounce]);

        // The downloaded state's entry hook sends the machine straight back to A.
        machine.TransitionToState(Step.B);

        Assert.Equal(["A.OnExit", "A.OnEnter"], machine.Log);
        Assert.Equal(Step.A, machine.GetCurrentStateEnumValue<Step>());
        Assert.Equal("1", bounce.Name);
    }

    [Fact]
    public void A_hierarchical_state_from_a_loaded_module_runs_inside_a_host_machine()
    {
        Type bounceType = LoadBounceState("FsmDownloadedNested", typeof(Nested.AbstractState), typeof(Nested.AbstractHierarchicalFiniteStateMachine));
        var root = Nested.AbstractHierarchicalFiniteStateMachine.CreateRootStateMachine<HierarchicalFiniteStateMachine.RootMachine>("root");
        Nested.AbstractState bounce = CreateState<Nested.AbstractState>(typeof(Nested.AbstractState), bounceType, root);
        root.Init(HierarchicalFiniteStateMachine.Top.A, [Nested.AbstractState.Create<HierarchicalFiniteStateMachine.LeafState, HierarchicalFiniteStateMachine.Top>(HierarchicalFiniteStateMachine.Top.A, root), bounce]);
        root.OnEnter();
        root.Log.Clear();

        root.TransitionToState(1);

        Assert.Equal(["A.OnExit", "A.OnEnter"], root.Log);
        Assert.Equal(0, root.GetCurrentStateEnumIndex());
    }

    private static TState CreateState<TState>(Type baseType, Type stateType, object machine)
    {
        MethodInfo create = baseType.GetMethods(BindingFlags.Public | BindingFlags.Static)
            .Single(m => m.Name == "Create" && m.GetGenericArguments().Length == 2)
            .MakeGenericMethod(stateType, typeof(int));
        return (TState)create.Invoke(null, [1, machine])!;
    }

    /// <summary>
    /// Emits "Downloaded.BounceState : <paramref name="stateBase"/>" whose OnEnter calls
    /// GetStateMachine&lt;machine&gt;().TransitionToState&lt;int&gt;(0), and loads it through a fresh loader.
    /// </summary>
    private static Type LoadBounceState(string moduleName, Type stateBase, Type machineType)
    {
        var assembly = new PersistedAssemblyBuilder(new AssemblyName(moduleName), typeof(object).Assembly);
        ModuleBuilder module = assembly.DefineDynamicModule(moduleName);
        TypeBuilder type = module.DefineType("Downloaded.BounceState", TypeAttributes.Public | TypeAttributes.Sealed | TypeAttributes.Class, stateBase);

        ConstructorInfo baseCtor = stateBase.GetConstructor(BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes)!;
        ConstructorBuilder ctor = type.DefineConstructor(MethodAttributes.Public, CallingConventions.Standard, Type.EmptyTypes);
        ILGenerator ctorIl = ctor.GetILGenerator();
        ctorIl.Emit(OpCodes.Ldarg_0);
        ctorIl.Emit(OpCodes.Call, baseCtor);
        ctorIl.Emit(OpCodes.Ret);

        MethodInfo getMachine = stateBase.GetMethod("GetStateMachine")!.MakeGenericMethod(machineType);
        MethodInfo transition = machineType.GetMethod("TransitionToState", BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)!
            .MakeGenericMethod(typeof(int));
        MethodBuilder onEnter = type.DefineMethod(
            "OnEnter", MethodAttributes.Public | MethodAttributes.Virtual | MethodAttributes.HideBySig, typeof(void), Type.EmptyTypes);
        ILGenerator il = onEnter.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Call, getMachine);
        il.Emit(OpCodes.Ldc_I4_0);
        il.Emit(OpCodes.Callvirt, transition);
        il.Emit(OpCodes.Ret);
        type.DefineMethodOverride(onEnter, stateBase.GetMethod("OnEnter")!);
        type.CreateType();

        using var image = new MemoryStream();
        assembly.Save(image);
        Assembly loaded = new HotUpdateLoader().LoadModule(image.ToArray());

        Type bounce = loaded.GetType("Downloaded.BounceState", throwOnError: true)!;
        Assert.NotSame(typeof(DownloadedSubclassTests).Assembly, loaded);
        Assert.Same(stateBase, bounce.BaseType);
        return bounce;
    }
}
