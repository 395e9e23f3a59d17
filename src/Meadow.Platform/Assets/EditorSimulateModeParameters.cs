namespace Meadow.Platform.Assets;

/// <summary>Editor simulation: the simulated manifest written by <see cref="EditorSimulateModeHelper.SimulateBuild"/>.</summary>
public sealed class EditorSimulateModeParameters : InitializeParameters
{
    public override PlayMode PlayMode => PlayMode.EditorSimulation;

    public string SimulateManifestFilePath { get; set; } = string.Empty;
}
