namespace Quorvane.HierarchicalFiniteStateMachineDemos.TechnicalDemo;

/// <summary>States of the technical root; A is the default and B is a sub-machine.</summary>
public enum MainState
{
    A = 0,
    B = 1,
    C = 2,
}
