namespace Quorvane.FiniteStateMachineDemos.TechnicalDemo;

/// <summary>States of the flat technical demo; A is the default.</summary>
public enum DemoState
{
    A = 0,
    B = 1,
    C = 2,
}
