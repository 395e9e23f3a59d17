namespace Meadow.Platform.Perception;

/// <summary>
/// The options messages the text parser knows by name. Each registers a factory under its full name; a text
/// configuration naming any other extension is refused with the name it used.
/// </summary>
public static class OptionsRegistry
{
    private static readonly Dictionary<string, Func<OptionsMessage>> s_factories = new(StringComparer.Ordinal)
    {
        [DetectionDecoderOptions.Name] = () => new DetectionDecoderOptions(),
        [ThresholdingOptions.Name] = () => new ThresholdingOptions(),
        [FaceDetectionOptions.Name] = () => new FaceDetectionOptions(),
        [BlobDetectionOptions.Name] = () => new BlobDetectionOptions(),
        [SegmentationOptions.Name] = () => new SegmentationOptions(),
        [PersonSegmentationOptions.Name] = () => new PersonSegmentationOptions(),
        [LandmarksFromRegionOptions.Name] = () => new LandmarksFromRegionOptions(),
        [RegionOptions.Name] = () => new RegionOptions(),
    };

    private static readonly Lock s_lock = new();

    /// <summary>Adds an options message type. Any thread.</summary>
    public static void Register(string fullName, Func<OptionsMessage> factory)
    {
        lock (s_lock)
        {
            s_factories[fullName] = factory;
        }
    }

    public static OptionsMessage? Create(string fullName)
    {
        lock (s_lock)
        {
            return s_factories.TryGetValue(fullName, out Func<OptionsMessage>? factory) ? factory() : null;
        }
    }
}
