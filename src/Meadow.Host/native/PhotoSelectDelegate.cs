namespace Orvel;

/// <summary>Receives a picked file's path, on the engine's main thread.</summary>
public delegate void PhotoSelectDelegate(string? filePath);
