using System.Collections;
using Meadow.Engine;
using Meadow.Engine.UI;

namespace Meadow.Host.Perception;

/// <summary>
/// The start scene: shows the on-screen console, waits for the <see cref="Bootstrap"/> on this object, keeps it
/// alive across scene loads and opens the first solution scene (build index 1). Main thread.
/// </summary>
public sealed class StartSceneController : Behaviour
{
    [Serialized]
    private Graphic? _screen;

    [Serialized]
    private SceneObject? _consolePrefab;

    public Graphic? screen
    {
        get => _screen;
        set => _screen = value;
    }

    public SceneObject? consolePrefab
    {
        get => _consolePrefab;
        set => _consolePrefab = value;
    }

    protected override void OnFirstFrame() => StartRoutine(Run());

    private IEnumerator Run()
    {
        if (_consolePrefab is not null && _screen is not null)
        {
            SceneObject console = Instantiator.Instantiate(_consolePrefab, _screen.Transform);
            console.SetActive(true);
        }

        Bootstrap bootstrap = GetComponent<Bootstrap>() ?? throw new InvalidOperationException("StartSceneController needs a Bootstrap on its object");
        while (!bootstrap.isFinished)
        {
            yield return null;
        }

        bootstrap.SceneObject.SurviveSceneLoads();
        if (Player!.Scenes.SceneCountInBuild < 2)
        {
            Player.Logger.Warning("StartSceneController: no solution scene in the build; staying on the start scene", this);
            yield break;
        }

        SceneOperation operation = Player.Scenes.LoadSceneAsync(1);
        while (!operation.IsDone)
        {
            yield return null;
        }
    }
}
