namespace Meadow.Platform.Perception;

/// <summary>One field of a <see cref="TextMessage"/>: a scalar token or a nested message.</summary>
public sealed record TextField(string Name, int Line, string? Scalar, TextMessage? Message);
