using System.Globalization;
using System.Runtime.CompilerServices;

namespace Quorvane.HierarchicalFiniteStateMachine;

/// <summary>
/// Converts a state value of type <typeparamref name="T"/> to its slot index and back without boxing.
/// A state value is a plain <see cref="int"/> or an enum whose underlying type is <see cref="int"/>; C# cannot
/// say that as a constraint, so the check runs once per type and every conversion of another type throws.
/// </summary>
internal static class StateIndex<T>
    where T : struct
{
    private static readonly bool s_valid = typeof(T) == typeof(int)
        || (typeof(T).IsEnum && Enum.GetUnderlyingType(typeof(T)) == typeof(int));

    private static Dictionary<int, string>? s_names;

    public static int ToIndex(T value)
    {
        Require();
        return Unsafe.As<T, int>(ref value);
    }

    public static T FromIndex(int index)
    {
        Require();
        return Unsafe.As<int, T>(ref index);
    }

    /// <summary>The enum member's name for <paramref name="value"/>, or its number for plain ints and undefined values.</summary>
    public static string NameOf(T value)
    {
        int index = ToIndex(value);
        if (typeof(T) == typeof(int))
        {
            return index.ToString(CultureInfo.InvariantCulture);
        }

        Dictionary<int, string> names = s_names ??= BuildNames();
        return names.TryGetValue(index, out string? name) ? name : index.ToString(CultureInfo.InvariantCulture);
    }

    private static Dictionary<int, string> BuildNames()
    {
        var names = new Dictionary<int, string>();
        foreach (string name in Enum.GetNames(typeof(T)))
        {
            // The first member of a value wins, as the enum's own formatting does for aliases.
            names.TryAdd((int)Convert.ChangeType(Enum.Parse(typeof(T), name), typeof(int), CultureInfo.InvariantCulture), name);
        }

        return names;
    }

    private static void Require()
    {
        if (!s_valid)
        {
            Throw();
        }
    }

    private static void Throw() =>
        throw new ArgumentException($"{typeof(T).FullName} cannot name a state: use int or an enum whose underlying type is Int32.");
}
