using System.Reflection;

namespace LumbraFramework;

/// <summary>Parameterless construction that lets the constructor's own exception through unwrapped.</summary>
internal static class Construction
{
    // new T() goes through reflection, which would wrap the failure in a TargetInvocationException.
    public static T New<T>()
        where T : class, new() =>
        (T)Activator.CreateInstance(
            typeof(T), BindingFlags.Public | BindingFlags.Instance | BindingFlags.DoNotWrapExceptions, null, null, null)!;
}
