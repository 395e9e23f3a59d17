using Meadow.Engine;
using ScreenAdapt;

namespace Meadow.Host.Tests.ScreenAdapt;

/// <summary>A headless player on a landscape screen with an adaptation manager already created.</summary>
internal sealed class AdaptFixture : IDisposable
{
    public AdaptFixture(int width = 1280, int height = 720, bool withManager = true)
    {
        Host = new HeadlessHost();
        Host.Player.Logger.AddSink(Log);
        Host.Player.Screen.SetSize(width, height);
        if (withManager)
        {
            Manager = new SceneObject("AdaptManager").AddComponent<AdaptManager>();
        }
    }

    public HeadlessHost Host { get; }

    public CaptureLogSink Log { get; } = new();

    public AdaptManager? Manager { get; }

    public void Landscape() => Turn(1280, 720);

    public void Portrait() => Turn(720, 1280);

    /// <summary>Resizes the screen and steps the frame in which the manager sees it.</summary>
    public void Turn(int width, int height)
    {
        Host.Player.Screen.SetSize(width, height);
        Host.Step();
    }

    /// <summary>Adds <typeparamref name="T"/> to <paramref name="target"/> while it is inactive, so its configs are set before it registers.</summary>
    public static T Add<T>(SceneObject target, Action<T> configure)
        where T : Behaviour
    {
        bool active = target.ActiveSelf;
        target.SetActive(false);
        T adapter = target.AddComponent<T>();
        configure(adapter);
        target.SetActive(active);
        return adapter;
    }

    public void Dispose() => Host.Dispose();
}
