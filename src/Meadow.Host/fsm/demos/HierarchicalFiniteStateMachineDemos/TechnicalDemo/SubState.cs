namespace Quorvane.HierarchicalFiniteStateMachineDemos.TechnicalDemo;

/// <summary>States of the B sub-machine; SUB_A is the default.</summary>
public enum SubState
{
    SUB_A = 0,
    SUB_B = 1,
    SUB_C = 2,
}
