using Meadow.Platform.Perception.Inference;

namespace Meadow.Platform.Perception.Calculators;

/// <summary>The model files of the face nodes, found through the graph's model lookup.</summary>
internal static class FaceModels
{
    public const string ShortRange = "face_detection_short_range.bytes";
    public const string FullRange = "face_detection_full_range_sparse.bytes";
    public const string Profile = "face_detection_profile.bytes";
    public const string Landmarks = "face_landmark.bytes";
    public const string SetupCommand = "scripts/setup.sh";

    /// <summary>A face finder over the frontal model of <paramref name="range"/>, the profile model and the landmark model.</summary>
    /// <exception cref="FileNotFoundException">A model file is missing; the message names it and the set-up command.</exception>
    public static FaceFinder Finder(CalculatorContext context, FaceRange range)
        => FaceFinder.Load(File(context, range == FaceRange.Full ? FullRange : ShortRange), File(context, Profile), File(context, Landmarks));

    private static string File(CalculatorContext context, string name)
    {
        try
        {
            return context.ModelFile(name);
        }
        catch (FileNotFoundException e)
        {
            throw new FileNotFoundException($"{e.Message}. The face nodes need the trained model \"{name}\": install the models with {SetupCommand}", name, e);
        }
    }
}
