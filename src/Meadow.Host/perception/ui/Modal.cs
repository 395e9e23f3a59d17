using System.Numerics;
using Meadow.Engine;

namespace Meadow.Host.Perception;

/// <summary>
/// The modal panel of the perception scenes: shows one settings dialog at a time (a fresh copy of its template each
/// time), optionally pausing the solution, and on close resumes it or restarts it so new settings take effect.
/// Main thread.
/// </summary>
public sealed class Modal : Behaviour
{
    [Serialized]
    private Solution? _solution;

    private SceneObject? _contents;

    public Solution? solution
    {
        get => _solution;
        set => _solution = value;
    }

    /// <summary>The dialog shown now; null when closed.</summary>
    public SceneObject? contents => _contents is { IsAlive: true } c ? c : null;

    public void Open(SceneObject contents)
    {
        ArgumentNullException.ThrowIfNull(contents);
        if (this.contents is { } previous)
        {
            // One dialog at a time: a second Open replaces the first rather than stacking copies.
            Destroy(previous);
        }

        SceneObject copy = Instantiator.Instantiate(contents, Transform);
        copy.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        copy.SetActive(true);
        _contents = copy;
        SceneObject.SetActive(true);
    }

    public void OpenAndPause(SceneObject contents)
    {
        Open(contents);
        _solution?.Pause();
    }

    public void Close()
    {
        SceneObject.SetActive(false);
        if (_contents is not null)
        {
            Destroy(_contents);
            _contents = null;
        }
    }

    /// <summary>Closes; then a full restart of the solution when <paramref name="forceRestart"/>, else a resume.</summary>
    public void CloseAndResume(bool forceRestart)
    {
        Close();
        if (_solution is null)
        {
            return;
        }

        if (forceRestart)
        {
            _solution.Play();
        }
        else
        {
            _solution.Resume();
        }
    }
}
