using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.Fonts;
using Meadow.Engine.UI;

namespace Meadow.Host.Tests.Widgets;

/// <summary>A headless player with scripted input, a 1280x720 screen, a canvas, and its log captured.</summary>
internal sealed class WidgetsFixture : IDisposable
{
    public WidgetsFixture(PlatformKind platform = PlatformKind.LinuxPlayer)
    {
        Input = new ScriptedInput();
        Host = new HeadlessHost(new PlayerOptions
        {
            Input = Input,
            Platform = platform,
            PersistentDataPath = Path.Combine(Path.GetTempPath(), "meadow-widgets-tests"),
        });
        Host.Player.Logger.AddSink(Log);
        Host.Player.Screen.SetSize(1280, 720);
        Canvas = UiFactory.CreateCanvas();
    }

    public HeadlessHost Host { get; }

    public ScriptedInput Input { get; }

    public SceneObject Canvas { get; }

    public CaptureLogSink Log { get; } = new();

    /// <summary>A face of this fixture's own: the default one is shared by every test, and glyphs others ask for would rebuild these texts.</summary>
    public Font Font { get; } = new("Widgets", new SyntheticFontFace());

    public string[] Messages(LogType type) => Log.Entries.Where(e => e.Type == type).Select(e => e.Message).ToArray();

    /// <summary>Places <paramref name="obj"/> at a rectangle measured from its parent's lower-left corner.</summary>
    public static void Place(SceneObject obj, float x, float y, float w, float h) =>
        ((RectTransform)obj.Transform).Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(w, h), new Vector2(x, y));

    public void Dispose() => Host.Dispose();
}

/// <summary>Records the mesh the graphic on its object built, after the effects before it ran.</summary>
internal sealed class MeshCapture : MeshEffect
{
    public List<UIVertex> Triangles { get; } = [];

    public int Builds { get; private set; }

    public override void ModifyMesh(MeshBuilder mesh)
    {
        mesh.GetTriangleStream(Triangles);
        Builds++;
    }
}
