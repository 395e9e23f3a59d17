using System.Numerics;
using System.Text.Json;
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;
using Meadow.Engine.Serialization;

namespace Meadow.Platform.Assets;

/// <summary>
/// The decoders a manager starts with: text and raw files as <see cref="TextAsset"/> (raw files also as byte[], or as
/// a template when one is asked for: a window stored under a short address without an extension, "UIAbout"),
/// templates, scenes and data assets through the engine's template format, textures through the image loader,
/// and sprite atlases from our atlas JSON (docs/asset-bundles.md) over a texture of the same package.
/// </summary>
internal static class DefaultDecoders
{
    public static IEnumerable<(AssetKind, IAssetDecoder)> All()
    {
        yield return (AssetKind.Text, new Func(c => new TextAsset(c.Location, c.Bytes)));
        yield return (AssetKind.Raw, new Func(ReadRaw));
        yield return (AssetKind.Template, new Func(c => Serializer(c).ReadTemplate(c.Text, c.Location)));
        yield return (AssetKind.Scene, new Func(c => Serializer(c).ReadSceneDefinition(c.Text, c.Location)));
        yield return (AssetKind.Data, new Func(c => Serializer(c).ReadData(c.Text, c.Location, typeof(DataAsset).IsAssignableFrom(c.RequestedType) ? c.RequestedType : null)));
        yield return (AssetKind.Texture, new Func(c => Texture2D.FromImage(c.Bytes, name: Path.GetFileNameWithoutExtension(c.Location))));
        yield return (AssetKind.SpriteAtlas, new Func(ReadAtlas));
    }

    private static object ReadRaw(AssetDecodeContext c) =>
        c.RequestedType == typeof(byte[]) ? c.Bytes
        : c.RequestedType == typeof(SceneObject) ? Serializer(c).ReadTemplate(c.Text, c.Location)
        : new TextAsset(c.Location, c.Bytes);

    private static TemplateSerializer Serializer(AssetDecodeContext c) => new(TypeResolver.Default, c.Resolver, Log.Current);

    private static SpriteAtlas ReadAtlas(AssetDecodeContext c)
    {
        using JsonDocument doc = JsonDocument.Parse(c.Bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        JsonElement root = doc.RootElement;
        string textureLocation = root.GetProperty("texture").GetString() ?? throw new InvalidDataException($"{c.Location}: no texture.");
        var texture = c.Resolver.Resolve(textureLocation, typeof(Texture2D)) as Texture2D
            ?? throw new InvalidDataException($"{c.Location}: texture {textureLocation} did not load.");
        var atlas = new SpriteAtlas(Path.GetFileNameWithoutExtension(c.Location));
        foreach (JsonElement s in root.GetProperty("sprites").EnumerateArray())
        {
            float[] rect = s.GetProperty("rect").EnumerateArray().Select(e => e.GetSingle()).ToArray();
            if (rect.Length != 4)
            {
                throw new InvalidDataException($"{c.Location}: a sprite rect is [x, y, width, height].");
            }

            Vector2 pivot = s.TryGetProperty("pivot", out JsonElement p) ? new Vector2(p[0].GetSingle(), p[1].GetSingle()) : new Vector2(0.5f, 0.5f);
            float ppu = s.TryGetProperty("pixelsPerUnit", out JsonElement u) ? u.GetSingle() : 100f;
            Sprite sprite = Sprite.Create(texture, new Rect(rect[0], rect[1], rect[2], rect[3]), pivot, ppu);
            sprite.Name = s.GetProperty("name").GetString() ?? string.Empty;
            atlas.Add(sprite);
        }

        return atlas;
    }

    private sealed class Func(Func<AssetDecodeContext, object> decode) : IAssetDecoder
    {
        public object Decode(AssetDecodeContext context) => decode(context);
    }
}
