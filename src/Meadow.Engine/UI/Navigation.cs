namespace Meadow.Engine.UI;

/// <summary>A selectable's navigation: the mode and, for <see cref="NavigationMode.Explicit"/>, the neighbour for each direction. Copies with instantiation remap neighbours inside the copied tree.</summary>
public struct Navigation : IInstanceCopy, IEquatable<Navigation>
{
    public NavigationMode Mode;

    /// <summary>With geometric navigation, leaving one edge continues from the opposite one.</summary>
    public bool WrapAround;

    public Selectable? SelectOnUp;
    public Selectable? SelectOnDown;
    public Selectable? SelectOnLeft;
    public Selectable? SelectOnRight;

    public static Navigation Default => new() { Mode = NavigationMode.Automatic };

    public readonly object CopyForInstance(Func<object?, object?> remap) => new Navigation
    {
        Mode = Mode,
        WrapAround = WrapAround,
        SelectOnUp = (Selectable?)remap(SelectOnUp),
        SelectOnDown = (Selectable?)remap(SelectOnDown),
        SelectOnLeft = (Selectable?)remap(SelectOnLeft),
        SelectOnRight = (Selectable?)remap(SelectOnRight),
    };

    public readonly bool Equals(Navigation other) => Mode == other.Mode && WrapAround == other.WrapAround
        && ReferenceEquals(SelectOnUp, other.SelectOnUp) && ReferenceEquals(SelectOnDown, other.SelectOnDown)
        && ReferenceEquals(SelectOnLeft, other.SelectOnLeft) && ReferenceEquals(SelectOnRight, other.SelectOnRight);

    public override readonly bool Equals(object? obj) => obj is Navigation n && Equals(n);

    public override readonly int GetHashCode() => HashCode.Combine(Mode, WrapAround);

    public static bool operator ==(Navigation a, Navigation b) => a.Equals(b);

    public static bool operator !=(Navigation a, Navigation b) => !a.Equals(b);
}
