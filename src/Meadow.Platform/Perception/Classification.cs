namespace Meadow.Platform.Perception;

/// <summary>One class with its score.</summary>
public sealed record Classification(int Index, float Score, string Label);
