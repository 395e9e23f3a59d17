/*
 * Maps a calculator name, as a node's configuration spells it, to a factory that builds a new
 * calculator. The table starts with the built-in names; Register adds to it or replaces an entry,
 * while IsRegistered and Create look names up. All three take the same lock, because the one table
 * is shared by the whole process and changed in place.
 */
using Meadow.Platform.Perception.Calculators;

namespace Meadow.Platform.Perception;

/// <summary>The calculators a configuration may name, by calculator name. Any thread.</summary>
public static class CalculatorRegistry
{
    private static readonly Lock s_lock = new();

    /// <summary>
    /// Names match by exact case, so "gatecalculator" is not found. The values are lambdas, so no
    /// calculator is built until Create runs one.
    /// </summary>
    private static readonly Dictionary<string, Func<Calculator>> s_factories = new(StringComparer.Ordinal)
    {
        ["PassThroughCalculator"] = () => new PassThroughCalculator(),
        ["PacketPresenceCalculator"] = () => new PacketPresenceCalculator(),
        ["ImageTransformationCalculator"] = () => new ImageTransformationCalculator(),
        ["BlobDetectionCalculator"] = () => new BlobDetectionCalculator(),
        ["TensorsToDetectionsCalculator"] = () => new TensorsToDetectionsCalculator(),
        ["FaceDetectionCalculator"] = () => new FaceDetectionCalculator(),
        ["FaceLandmarkCalculator"] = () => new FaceLandmarkCalculator(),
        ["FirstElementCalculator"] = () => new FirstElementCalculator(),
        ["DetectionsToRectsCalculator"] = () => new DetectionsToRectsCalculator(),
        ["LandmarksFromRegionCalculator"] = () => new LandmarksFromRegionCalculator(),
        ["LandmarksToRectCalculator"] = () => new LandmarksToRectCalculator(),
        ["ThresholdingCalculator"] = () => new ThresholdingCalculator(),
        ["GateCalculator"] = () => new GateCalculator(),
        ["LuminanceSegmentationCalculator"] = () => new LuminanceSegmentationCalculator(),
        ["PersonSegmentationCalculator"] = () => new PersonSegmentationCalculator(),
        ["HairSegmentationCalculator"] = () => new HairSegmentationCalculator(),
        ["PersonDetectionCalculator"] = () => new PersonDetectionCalculator(),
        ["PalmDetectionCalculator"] = () => new PalmDetectionCalculator(),
        ["HandLandmarksFromPalmsCalculator"] = () => new HandLandmarksFromPalmsCalculator(),
        ["PoseFromPersonCalculator"] = () => new PoseFromPersonCalculator(),
        ["HandednessCalculator"] = () => new HandednessCalculator(),
        ["AnnotationOverlayCalculator"] = () => new AnnotationOverlayCalculator(),
        ["GlScalerCalculator"] = () => new GlScalerCalculator(),
    };

    /// <summary>
    /// Registering a name that exists replaces its factory, built-in ones included; calculators
    /// already created are not affected.
    /// </summary>
    public static void Register(string name, Func<Calculator> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(factory);
        lock (s_lock)
        {
            s_factories[name] = factory;
        }
    }

    public static bool IsRegistered(string name)
    {
        lock (s_lock)
        {
            return s_factories.ContainsKey(name);
        }
    }

    public static Calculator? Create(string name)
    {
        lock (s_lock)
        {
            // An unknown name gives null instead of an exception. The factory runs while the lock
            // is held, so a slow one holds up lookups on other threads.
            return s_factories.TryGetValue(name, out Func<Calculator>? factory) ? factory() : null;
        }
    }
}
