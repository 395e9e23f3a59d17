namespace Meadow.Host.Perception;

/// <summary>The native logging flags of the graph framework; <see cref="logDir"/> is null for none.</summary>
public sealed record GlogFlags(bool logtostderr, int stderrthreshold, int minloglevel, string? logDir, int v);
