/*
 * Builds a two-column grid of scene buttons when the menu reaches its first frame.
 * InitializeScenes walks the build indices from 1 up, cloning the row template for each pair,
 * labelling each button and wiring its click to start LoadSceneAsync as a routine. The row
 * template must therefore be set before that first frame, or setup throws.
 */
using System.Collections;
using Meadow.Engine;
using Meadow.Engine.Mathematics;
using Meadow.Engine.UI;

namespace Meadow.Host.Perception;

/// <summary>
/// The menu of solution scenes: one button per scene of the build after the start scene, two to a row; a click loads
/// that scene. An odd number of solution scenes leaves the last right-hand button hidden. Main thread.
/// </summary>
public sealed class SolutionMenu : ModalContents
{
    public const string GridPath = "Scroll View/Viewport/Contents/Solution Grid";

    [Serialized]
    private SceneObject? _rowTemplate;

    public SceneObject? rowTemplate
    {
        get => _rowTemplate;
        set => _rowTemplate = value;
    }

    public override void Exit() => GetModal().CloseAndResume(false);

    /// <summary>
    /// Yields once per pass until the load is done, so it has to be run through StartRoutine.
    /// </summary>
    public IEnumerator LoadSceneAsync(int buildIndex)
    {
        SceneOperation operation = Player!.Scenes.LoadSceneAsync(buildIndex);
        while (!operation.IsDone)
        {
            yield return null;
        }
    }

    protected override void OnFirstFrame() => InitializeScenes();

    private void InitializeScenes()
    {
        Transform grid = Transform.Find(GridPath) ?? throw new InvalidOperationException($"SolutionMenu: no \"{GridPath}\" below {Name}");
        if (_rowTemplate is null)
        {
            throw new InvalidOperationException("SolutionMenu: the row template is not set");
        }

        SceneManager scenes = Player!.Scenes;
        int count = scenes.SceneCountInBuild;
        SceneObject? row = null;
        for (int i = 1; i < count; i++)
        {
            // Odd indices open a new row and take its left button, even ones fill the right:
            // scenes 1 and 2 share a row, scene 3 starts the next.
            if (i % 2 == 1)
            {
                row = Instantiator.Instantiate(_rowTemplate, grid);
                row.SetActive(true);
            }

            // The template needs its two buttons as its first two direct children, left before
            // right.
            Transform button = row!.Transform.GetChild(i % 2 == 1 ? 0 : 1);
            if (button.SceneObject.GetComponentInChildren<Text>(includeInactive: true) is { } label)
            {
                label.Content = Path.GetFileNameWithoutExtension(scenes.GetScenePathByBuildIndex(i));
            }

            // The lambda captures the variable, not its value; without this per-pass copy every
            // button would load index count.
            int buildIndex = i;
            button.SceneObject.GetComponent<Button>()?.OnClick.AddListener(() => StartRoutine(LoadSceneAsync(buildIndex)));
        }

        // With count 4, scenes 1 to 3 leave the second row's right button over. The null test
        // covers a count of 0, which is even but makes no row.
        if (count % 2 == 0 && row is not null)
        {
            Transform empty = row.Transform.GetChild(1);
            if (empty.SceneObject.GetComponent<Image>() is { } image)
            {
                image.Color = new Color(0, 0, 0, 0);
            }

            if (empty.SceneObject.GetComponentInChildren<Text>(includeInactive: true) is { } label)
            {
                label.Content = string.Empty;
            }

            // Without a scene the button must not be clickable either.
            if (empty.SceneObject.GetComponent<Button>() is { } button)
            {
                button.Interactable = false;
            }
        }
    }
}
