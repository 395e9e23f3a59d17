using System.Collections;
using Meadow.Engine;

namespace Meadow.Host.Perception;

/// <summary>
/// The perception shell. A scene carries a <see cref="Bootstrap"/> (prepares the graph framework once and chooses the
/// image source), a solution (derived from <see cref="ImageSourceSolution{T}"/>) with its graph runner
/// (<see cref="IGraphRunner"/>), a <see cref="TextureFramePool"/> and a <see cref="Screen"/>. Each frame the solution
/// takes a free texture frame, copies the source picture into it and hands it to the graph; in the synchronous modes
/// it then waits for that frame's results. The UI and the updatable logic drive a solution only through
/// <see cref="Play"/>, <see cref="Pause"/>, <see cref="Resume"/> and <see cref="Stop"/>. Main thread throughout.
/// </summary>
public abstract class Solution : Behaviour
{
    public const string BootstrapObjectName = "Bootstrap";
    public const string MenuButtonObjectName = "MenuButton";

    public Bootstrap? bootstrap;

    public bool isPaused;

    public virtual string TAG => GetType().Name;

    public virtual void Play() => isPaused = false;

    public virtual void Pause() => isPaused = true;

    public virtual void Resume() => isPaused = false;

    public virtual void Stop() => isPaused = true;

    /// <summary>Copies the source's current picture into <paramref name="textureFrame"/> on the CPU; nothing when there is none.</summary>
    public static void ReadFromImageSource(ImageSource imageSource, TextureFrame textureFrame)
    {
        ArgumentNullException.ThrowIfNull(imageSource);
        ArgumentNullException.ThrowIfNull(textureFrame);
        switch (imageSource.GetCurrentTexture())
        {
            case null:
                return;
            case Meadow.Engine.Media.CameraTexture camera:
                textureFrame.ReadTextureFromOnCPU(camera);
                return;
            case Meadow.Engine.Graphics.Texture2D plain:
                textureFrame.ReadTextureFromOnCPU(plain);
                return;
            case Meadow.Engine.Graphics.RenderTexture render:
                textureFrame.ReadTextureFromOnCPU(render);
                return;
            case var other:
                textureFrame.ReadTextureFromOnCPU(other);
                return;
        }
    }

    /// <summary>An annotation controller's mirroring and rotation for the source.</summary>
    public static void SetupAnnotationController<T>(T controller, ImageSource imageSource, bool expectedToBeMirrored = false)
        where T : IAnnotationTarget
    {
        ArgumentNullException.ThrowIfNull(controller);
        ArgumentNullException.ThrowIfNull(imageSource);
        controller.isMirrored = expectedToBeMirrored ^ imageSource.isHorizontallyFlipped ^ imageSource.isFrontFacing;
        controller.rotationAngle = (360 - imageSource.rotation) % 360;
    }

    /// <summary>Sets up <paramref name="layer"/> for the source, as <see cref="SetupAnnotationController"/> does; a missing layer is skipped.</summary>
    protected static void Setup<TLayer>(TLayer? layer, ImageSource imageSource, bool expectedToBeMirrored = false)
        where TLayer : class, IAnnotationTarget
    {
        if (layer is not null)
        {
            SetupAnnotationController(layer, imageSource, expectedToBeMirrored);
        }
    }

    protected override void OnFirstFrame() => StartRoutine(StartSolution());

    /// <summary>The start routine: wait for the Bootstrap, then play.</summary>
    protected virtual IEnumerator StartSolution()
    {
        bootstrap = FindBootstrap();
        while (!bootstrap.isFinished)
        {
            yield return null;
        }

        Play();
    }

    /// <summary>The scene's "Bootstrap", else this object's own (enabled, and the menu button hidden).</summary>
    protected Bootstrap FindBootstrap()
    {
        if (Player?.Scenes.FindObject(BootstrapObjectName) is { } found && found.GetComponent<Bootstrap>() is { } shared)
        {
            return shared;
        }

        Bootstrap own = GetComponent<Bootstrap>()
            ?? throw new InvalidOperationException($"{TAG}: no \"{BootstrapObjectName}\" object in the scene and no Bootstrap on {Name}");
        own.Enabled = true;
        DisableMenuButton();
        return own;
    }

    protected void DisableMenuButton() => Player?.Scenes.FindObject(MenuButtonObjectName)?.SetActive(false);
}
