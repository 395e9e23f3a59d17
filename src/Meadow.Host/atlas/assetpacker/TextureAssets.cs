/*
 * Turns the image rectangles of one sheet into JSON text and back. AssetPacker writes the result
 * of ToJson beside each sheet's PNG, and on a later run passes that text to FromJson and makes a
 * sprite from each entry. The key names are spelled out in both methods, so renaming one means
 * changing both, and indexes already on disk keep the old name.
 */
using System.Text;
using System.Text.Json;

namespace Halvren.AssetPacker;

/// <summary>
/// The index of one cached sheet: {"assets":[{"x":..,"y":..,"width":..,"height":..,"name":".."}, ...]} with the
/// keys in that order, one entry per image in placement order. Any thread.
/// </summary>
public sealed class TextureAssets
{
    public TextureAsset[] assets;

    public TextureAssets(TextureAsset[] assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        this.assets = assets;
    }

    public string ToJson()
    {
        using var stream = new MemoryStream();
        // The writer buffers its output and flushes it on dispose, so this block must close before
        // the stream is read.
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("assets");
            foreach (TextureAsset asset in assets)
            {
                writer.WriteStartObject();
                writer.WriteNumber("x", asset.x);
                writer.WriteNumber("y", asset.y);
                writer.WriteNumber("width", asset.width);
                writer.WriteNumber("height", asset.height);
                writer.WriteString("name", asset.name);
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Reads the index form; keys may come in any order.</summary>
    /// <exception cref="FormatException">The text is not such an index.</exception>
    public static TextureAssets FromJson(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            using var document = JsonDocument.Parse(json);
            JsonElement root = document.RootElement;
            // The kind is tested first because TryGetProperty throws on a root that is not an
            // object, such as [].
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("assets", out JsonElement array)
                || array.ValueKind != JsonValueKind.Array)
            {
                throw new FormatException("A sheet index needs an \"assets\" array.");
            }

            var result = new TextureAsset[array.GetArrayLength()];
            int i = 0;
            foreach (JsonElement item in array.EnumerateArray())
            {
                // A missing key throws KeyNotFoundException and a wrong type, such as "x":"1",
                // InvalidOperationException; a number like 1.5 makes GetInt32 throw
                // FormatException, which passes the catch below unchanged.
                result[i++] = new TextureAsset
                {
                    x = item.GetProperty("x").GetInt32(),
                    y = item.GetProperty("y").GetInt32(),
                    width = item.GetProperty("width").GetInt32(),
                    height = item.GetProperty("height").GetInt32(),
                    name = item.GetProperty("name").GetString() ?? throw new FormatException("An asset's \"name\" is null."),
                };
            }

            return new TextureAssets(result);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            // AssetPacker.LoadPack catches FormatException, logs it and skips the sheet; the types
            // converted here would escape its filter and break off the load.
            throw new FormatException($"Not a sheet index: {e.Message}", e);
        }
    }
}
