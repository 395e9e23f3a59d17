using Meadow.Engine;
using Meadow.Engine.UI;

namespace ScreenAdapt;

/// <summary>
/// A small animation state machine: named int, float, bool and trigger parameters and the state that plays. The
/// engine has no animation system; this holds what adapters and the sample set, and tells listeners which state
/// starts (<see cref="StateStarted"/>), so a scene can bind what a state shows. Main thread.
/// </summary>
public class Animator : Behaviour
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);

    /// <summary>The state playing now, or null before the first <see cref="Play"/>.</summary>
    public string? CurrentState { get; private set; }

    /// <summary>Raised with the state's name each time <see cref="Play"/> starts one.</summary>
    public StringEvent StateStarted { get; set; } = new();

    public void SetInteger(string name, int value) => _ints[Check(name)] = value;

    public void SetFloat(string name, float value) => _floats[Check(name)] = value;

    public void SetBool(string name, bool value) => _bools[Check(name)] = value;

    public void SetTrigger(string name) => _triggers.Add(Check(name));

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public int GetInteger(string name) => _ints.GetValueOrDefault(name);

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public bool GetBool(string name) => _bools.GetValueOrDefault(name);

    /// <summary>Whether the trigger is set and not yet consumed by <see cref="ResetTrigger"/>.</summary>
    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>Starts the state <paramref name="stateName"/>.</summary>
    public void Play(string stateName)
    {
        ArgumentException.ThrowIfNullOrEmpty(stateName);
        CurrentState = stateName;
        StateStarted.Invoke(stateName);
    }

    private static string Check(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return name;
    }
}
