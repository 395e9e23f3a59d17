namespace Meadow.Engine;

/// <summary>
/// Points in a frame where platform systems run. One frame, in order:
/// time update, input snapshot, <see cref="EarlyFrame"/>, fixed steps (behaviour physics hooks then
/// <see cref="FixedStep"/>), first-frame hooks and frame hooks, <see cref="Frame"/>, routines and delayed invokes,
/// awaited continuations, after-frame hooks, <see cref="LateFrame"/>, <see cref="PreRender"/>, end-of-frame routine
/// waits, end-of-frame destruction, <see cref="EndOfFrame"/>, render.
/// </summary>
public enum FramePhase
{
    EarlyFrame,
    FixedStep,
    Frame,
    LateFrame,
    PreRender,
    EndOfFrame,
}
