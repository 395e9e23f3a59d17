using Meadow.Engine;
using Meadow.Engine.Resources;

namespace Meadow.Host.Boot;

/// <summary>Answers whether the built-in copy holds a file, from the BuildinFileManifest read once per process.</summary>
public static class StreamingAssetsHelper
{
    private static readonly object s_gate = new();
    private static bool _isInit;
    private static Dictionary<string, PackageQuery> _packages = new();

    public sealed class PackageQuery
    {
        public readonly Dictionary<string, BuildinFileManifest.Element> Elements = new();
    }

    public static void Init()
    {
        lock (s_gate)
        {
            if (_isInit)
            {
                return;
            }

            _isInit = true;
            BuildinFileManifest? manifest = BuiltinResources.Load<BuildinFileManifest>("BuildinFileManifest");
            if (manifest is null)
            {
                return;
            }

            foreach (BuildinFileManifest.Element element in manifest.BuildinFiles)
            {
                if (!_packages.TryGetValue(element.PackageName, out PackageQuery? query))
                {
                    query = new PackageQuery();
                    _packages.Add(element.PackageName, query);
                }

                if (!query.Elements.TryAdd(element.FileName, element))
                {
                    Log.Error($"BuildinFileManifest lists {element.FileName} twice in package {element.PackageName}.");
                    return;
                }
            }
        }
    }

    public static bool FileExists(string packageName, string fileName, string fileCRC32)
    {
        Init();
        lock (s_gate)
        {
            if (_packages.TryGetValue(packageName, out PackageQuery? query) && query.Elements.TryGetValue(fileName, out BuildinFileManifest.Element? element))
            {
                return !GameQueryServices.CompareFileCRC || element.FileCRC32 == fileCRC32;
            }

            return false;
        }
    }

    /// <summary>Forgets what was read, so the next query reads the manifest again (a new player in the same process).</summary>
    public static void Reset()
    {
        lock (s_gate)
        {
            _isInit = false;
            _packages = new Dictionary<string, PackageQuery>();
        }
    }
}
