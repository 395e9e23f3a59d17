namespace Meadow.Platform.Assets;

/// <summary>What the decryption service is told about a bundle file to open.</summary>
public readonly record struct DecryptFileInfo(string BundleName, string FileLoadPath, uint FileLoadCRC);
