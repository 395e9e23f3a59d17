using System.Numerics;
using Meadow.Engine.UI;

namespace Meadow.Engine.Tests.UI;

/// <summary>A headless player with a 1280x720 screen, scripted input, a canvas and an event system.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture()
    {
        Input = new ScriptedInput();
        Host = new HeadlessHost(new PlayerOptions { Input = Input, PersistentDataPath = Path.Combine(Path.GetTempPath(), "meadow-ui-tests") });
        Host.Player.Screen.SetSize(1280, 720);
        Canvas = UiFactory.CreateCanvas();
        EventSystemObject = UiFactory.CreateEventSystem();
    }

    public HeadlessHost Host { get; }

    public ScriptedInput Input { get; }

    public SceneObject Canvas { get; }

    public SceneObject EventSystemObject { get; }

    public EventSystem EventSystem => EventSystemObject.GetComponent<EventSystem>()!;

    public UiSystem Ui => UiSystem.For(Host.Player);

    /// <summary>Places <paramref name="obj"/> at a rectangle measured from the screen's lower-left corner.</summary>
    public static void Place(SceneObject obj, float x, float y, float w, float h) =>
        ((RectTransform)obj.Transform).Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(w, h), new Vector2(x, y));

    public void Dispose() => Host.Dispose();
}
