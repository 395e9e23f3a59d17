// Needs the window backend: compiled when the test project references Meadow.Engine.Desktop and defines MEADOW_DESKTOP.
#if MEADOW_DESKTOP
using Meadow.Engine;
using Meadow.Engine.Desktop;
using Meadow.Engine.Graphics;
using Meadow.Engine.UI;
using Meadow.Host.Perception;
using Meadow.Testing;

namespace Meadow.Host.Tests.Perception;

/// <summary>
/// A real 512 × 512 window whose Bootstrap shows an installed photo as its still image, with the installed models,
/// a screen fitted to the window and annotation layers stretched over it.
/// </summary>
internal sealed class PhotoWindow : IDisposable
{
    public const int Size = 512;

    private readonly string _dir;
    private readonly SceneObject _screenObject;

    public PhotoWindow(string title, string photo)
    {
        _dir = Directory.CreateTempSubdirectory("meadow-window-").FullName;
        Runner = new DesktopRunner(new DesktopWindowOptions { Width = Size, Height = Size, Title = title }, new PlayerOptions { PersistentDataPath = _dir });
        AssetLoader.Provide(new StreamingAssetsResourceManager(TestAssets.ModelFolder));

        var boot = new SceneObject(Solution.BootstrapObjectName);
        boot.SetActive(false);
        boot.AddComponent<StaticImageSource>().availableSources = [SolutionTests.PhotoTexture(photo)];
        boot.AddComponent<Bootstrap>().defaultImageSource = ImageSourceType.Image;
        boot.SetActive(true);

        SceneObject canvas = UiFactory.CreateCanvas(title + " Canvas");
        _screenObject = UiFactory.CreateRawImage(canvas.Transform, "Screen");
        _screenObject.AddComponent<AutoFit>().fitMode = FitMode.Shrink;
    }

    public DesktopRunner Runner { get; }

    public HeadlessHost Host => Runner.Host;

    /// <summary>An annotation layer stretched over the screen.</summary>
    public TLayer Layer<TLayer>()
        where TLayer : Component
    {
        var layerObject = new SceneObject(typeof(TLayer).Name, typeof(RectTransform));
        layerObject.Transform.SetParent(_screenObject.Transform, false);
        ((RectTransform)layerObject.Transform).Stretch();
        return layerObject.AddComponent<TLayer>();
    }

    /// <summary>The screen component a solution shows the picture on.</summary>
    public Screen AddScreen() => _screenObject.AddComponent<Screen>();

    /// <summary>What the window shows now.</summary>
    public Texture2D Screenshot()
    {
        string shot = Path.Combine(_dir, "shot.png");
        Runner.Screenshot(shot);
        return Texture2D.FromImage(File.ReadAllBytes(shot));
    }

    public void Dispose()
    {
        Runner.Dispose();
        Directory.Delete(_dir, recursive: true);
    }
}
#endif
