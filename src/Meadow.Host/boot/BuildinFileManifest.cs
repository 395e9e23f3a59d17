using Meadow.Engine.Serialization;

namespace Meadow.Host.Boot;

/// <summary>The files of the built-in copy, per package; shipped among the built-in resources as "BuildinFileManifest".</summary>
public sealed class BuildinFileManifest : DataAsset
{
    public List<Element> BuildinFiles = [];

    public sealed class Element
    {
        public string PackageName = string.Empty;
        public string FileName = string.Empty;
        public string FileCRC32 = string.Empty;
    }
}
