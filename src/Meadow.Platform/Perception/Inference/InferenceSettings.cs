using System.Globalization;

namespace Meadow.Platform.Perception.Inference;

/// <summary>
/// Process settings of model inference: the threads one model run uses, from MEADOW_INFERENCE_THREADS (a positive
/// number), else half the cores, at most 4. Read when a model is loaded.
/// </summary>
public static class InferenceSettings
{
    public const string ThreadsVariable = "MEADOW_INFERENCE_THREADS";

    private static int s_threads;

    /// <summary>Threads per run; writing 0 goes back to the variable or the default.</summary>
    public static int Threads
    {
        get => s_threads > 0 ? s_threads : FromEnvironment(Environment.GetEnvironmentVariable(ThreadsVariable));
        set => s_threads = Math.Max(0, value);
    }

    /// <summary>The thread count a variable's text gives; empty or not a positive number gives the default.</summary>
    internal static int FromEnvironment(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n
            : Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
}
