namespace Meadow.Platform.Assets;

/// <summary>A bundle file of a manifest: its file name, and size, SHA-256 (lower-case hex) and CRC-32 of the untransformed bytes.</summary>
public sealed record ManifestBundle(string FileName, long Size, string Sha256, uint Crc)
{
    public string CrcText => Crc32.ToText(Crc);
}
