/*
 * Sets up and tears down what the atlas tests share: a headless player with one empty scene, a
 * captured log and a temp folder of its own. The constructor attaches the log sink before the
 * scene loads and then steps once, so messages from both are captured too. Tests draw their input
 * from Pattern, whose pixels encode their own coordinates.
 */
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;

namespace Meadow.Host.Tests.atlas;

/// <summary>A headless player in a loaded scene, its log captured, with a private data folder.</summary>
internal sealed class AtlasFixture : IDisposable
{
    public AtlasFixture()
    {
        DataPath = Path.Combine(Path.GetTempPath(), "meadow-atlas-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        Host = new HeadlessHost(new PlayerOptions { PersistentDataPath = DataPath, BuiltinContentPath = Path.Combine(DataPath, "builtin") });
        Host.Player.MakeCurrent();
        Host.Player.Logger.AddSink(Log);
        Host.Player.Scenes.AddToBuild(new SceneDefinition("Assets/Scenes/Atlas.scene", _ => { }));
        Host.Player.Scenes.LoadScene(0);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public CaptureLogSink Log { get; } = new();

    public string DataPath { get; }

    /// <summary>A texture whose pixel (x, y) is (x, y, seed, 255), named uniquely unless a name is given.</summary>
    public static Texture2D Pattern(int width, int height, byte seed = 7, string? name = null, TextureFormat format = TextureFormat.RGBA32)
    {
        var texture = new Texture2D(width, height, format) { Name = name ?? "tex-" + Guid.NewGuid().ToString("N") };
        var pixels = new Color32[width * height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Coordinates are cast to bytes, so column 256 reads as 0 again. Rows are packed:
                // in a 5-wide texture pixel (3, 1) has index 8.
                pixels[y * width + x] = new Color32((byte)x, (byte)y, seed, 255);
            }
        }

        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    public void Dispose()
    {
        // The host goes first, so the folder is deleted only after the player has shut down.
        Host.Dispose();
        try
        {
            Directory.Delete(DataPath, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
