/*
 * Shows and edits the source held by ImageSourceProvider, through four controls that depend on one
 * another. Choosing a type replaces the provider's source and rebuilds all the rows; choosing a
 * source rebuilds the resolution row. Because rows are rebuilt, each initialiser drops the old
 * listeners, fills its control without notifying, then subscribes. The edit handlers set
 * _isChanged, which Exit hands to the modal panel.
 */
using Meadow.Engine;
using Meadow.Engine.UI;

namespace Meadow.Host.Perception;

/// <summary>
/// The image-source dialog: source type, source, resolution and horizontal flip of the current source. Every edit
/// is applied at once; closing restarts the solution when anything changed, else resumes it. Main thread.
/// </summary>
public sealed class ImageSourceConfig : ModalContents
{
    public const string SourceTypePath = "Scroll View/Viewport/Contents/SourceType/Dropdown";
    public const string SourcePath = "Scroll View/Viewport/Contents/Source/Dropdown";
    public const string ResolutionPath = "Scroll View/Viewport/Contents/Resolution/Dropdown";
    public const string IsHorizontallyFlippedPath = "Scroll View/Viewport/Contents/IsHorizontallyFlipped/Toggle";

    /// <summary>
    /// A dropdown index is a position in this array, not an enum value: Unknown is left out, so the
    /// two can differ. Convert between them by name.
    /// </summary>
    private static readonly string[] s_sourceTypeNames =
        [.. Enum.GetNames<ImageSourceType>().Where(static n => n != nameof(ImageSourceType.Unknown))];

    private Solution? _solution;
    private Dropdown? _sourceTypeInput;
    private Dropdown? _sourceInput;
    private Dropdown? _resolutionInput;
    private Toggle? _isHorizontallyFlippedInput;
    private bool _isChanged;

    public bool isChanged => _isChanged;

    public override void Exit() => GetModal().CloseAndResume(_isChanged);

    protected override void OnFirstFrame()
    {
        // May be null here; the rows can still be filled, and the solution is needed only when the
        // source type is changed.
        _solution = FindSolution<Solution>();
        InitializeContents();
    }

    private void InitializeContents()
    {
        InitializeSourceType();
        InitializeSource();
        InitializeResolution();
        InitializeIsHorizontallyFlipped();
    }

    private void InitializeSourceType()
    {
        _sourceTypeInput = FindControl<Dropdown>(SourceTypePath);
        _sourceTypeInput.ClearOptions();
        // This method runs again after every type change; without the removal each pass would add
        // another handler and one choice would be handled several times.
        _sourceTypeInput.ValueChanged.RemoveAllListeners();
        _sourceTypeInput.AddOptions(s_sourceTypeNames);
        string current = ImageSourceProvider.CurrentSourceType.ToString();
        // IndexOf gives -1 when the current type is Unknown, since that name is not among the
        // options.
        _sourceTypeInput.SetValueWithoutNotify(Array.IndexOf(s_sourceTypeNames, current));
        _sourceTypeInput.ValueChanged.AddListener(OnSourceTypeChanged);
    }

    private void OnSourceTypeChanged(int index)
    {
        // Ignores an index that names no option, such as -1 for no selection.
        if (index < 0 || index >= s_sourceTypeNames.Length)
        {
            return;
        }

        ImageSourceType type = Enum.Parse<ImageSourceType>(s_sourceTypeNames[index]);
        // Throws before anything is assigned, so a missing bootstrap leaves the current source and
        // _isChanged as they were.
        Bootstrap bootstrap = _solution?.bootstrap
            ?? throw new InvalidOperationException("ImageSourceConfig: the solution has no bootstrap yet");
        // Must precede InitializeContents, whose rows read their options and values from the
        // provider's source.
        ImageSourceProvider.ImageSource = bootstrap.GetImageSource(type);
        _isChanged = true;
        InitializeContents();
    }

    private void InitializeSource()
    {
        _sourceInput = FindControl<Dropdown>(SourcePath);
        _sourceInput.ClearOptions();
        _sourceInput.ValueChanged.RemoveAllListeners();
        ImageSource? source = ImageSourceProvider.ImageSource;
        string[]? names = source?.sourceCandidateNames;
        // With no source or no candidates the dropdown stays empty and disabled, and no listener
        // is added.
        if (source is null || names is null || names.Length == 0)
        {
            _sourceInput.Interactable = false;
            return;
        }

        _sourceInput.Interactable = true;
        _sourceInput.AddOptions(names);
        _sourceInput.SetValueWithoutNotify(Array.IndexOf(names, source.sourceName));
        // Reads the provider again at the time of the edit instead of capturing the source. The
        // resolution row is rebuilt because its options come from the selected source.
        _sourceInput.ValueChanged.AddListener(index =>
        {
            ImageSourceProvider.ImageSource?.SelectSource(index);
            _isChanged = true;
            InitializeResolution();
        });
    }

    private void InitializeResolution()
    {
        _resolutionInput = FindControl<Dropdown>(ResolutionPath);
        _resolutionInput.ClearOptions();
        _resolutionInput.ValueChanged.RemoveAllListeners();
        ImageSource? source = ImageSourceProvider.ImageSource;
        ImageSource.ResolutionStruct[]? resolutions = source?.availableResolutions;
        if (source is null || resolutions is null || resolutions.Length == 0)
        {
            _resolutionInput.Interactable = false;
            return;
        }

        _resolutionInput.Interactable = true;
        string[] texts = [.. resolutions.Select(static r => r.ToString())];
        _resolutionInput.AddOptions(texts);
        // The current resolution is matched by its text, so the first option with equal text is
        // selected; IndexOf gives -1 when none matches.
        _resolutionInput.SetValueWithoutNotify(Array.IndexOf(texts, source.resolution.ToString()));
        _resolutionInput.ValueChanged.AddListener(index =>
        {
            ImageSourceProvider.ImageSource?.SelectResolution(index);
            _isChanged = true;
        });
    }

    private void InitializeIsHorizontallyFlipped()
    {
        _isHorizontallyFlippedInput = FindControl<Toggle>(IsHorizontallyFlippedPath);
        _isHorizontallyFlippedInput.ValueChanged.RemoveAllListeners();
        ImageSource? source = ImageSourceProvider.ImageSource;
        // Shows the toggle as off when there is no source.
        _isHorizontallyFlippedInput.SetIsOnWithoutNotify(source?.isHorizontallyFlipped ?? false);
        _isHorizontallyFlippedInput.ValueChanged.AddListener(isOn =>
        {
            if (ImageSourceProvider.ImageSource is { } current)
            {
                current.isHorizontallyFlipped = isOn;
            }

            _isChanged = true;
        });
    }
}
