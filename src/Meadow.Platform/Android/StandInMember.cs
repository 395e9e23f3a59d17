namespace Meadow.Platform.Android;

/// <summary>One method of a stand-in Java class or object: its name, parameter and result types, and its body.</summary>
/// <remarks>Bodies run on the calling thread, as a JNI call does; they must be thread-safe.</remarks>
public sealed record StandInMember(string Name, Type[] Parameters, Type Result, Func<object?[], object?> Body)
{
    internal bool Accepts(object?[] args)
    {
        if (args.Length != Parameters.Length)
        {
            return false;
        }

        for (int i = 0; i < args.Length; i++)
        {
            object? a = args[i];
            Type p = Parameters[i];
            bool fits = a is null ? !p.IsValueType : p.IsInstanceOfType(a);
            if (!fits)
            {
                return false;
            }
        }

        return true;
    }
}
