namespace Meadow.Engine.Serialization;

/// <summary>
/// Base of plain data assets (settings records, manifests) read from the data JSON format: its public fields,
/// [Serialized] fields and public auto-properties with a setter are the stored data. The constructor runs first, so
/// initial values stand for every field the file leaves out. Read with <see cref="TemplateSerializer.ReadData{T}(string, string)"/>
/// or from the built-in resources.
/// </summary>
public abstract class DataAsset : EngineObject
{
}
