using System.Security.Cryptography;
using Meadow.ContentServer;
using Meadow.Engine;
using Meadow.Host.Boot;
using Meadow.Pack;

namespace Meadow.App;

/// <summary>
/// The default road on one machine: stages content/assets with the logic module and metadata images, builds it into
/// a signed patch root and a built-in copy under the data folder, and serves the patch root on loopback.
/// <para>
/// The built-in copy is the package as shipped; the served package is the same content plus a server notice, the
/// stand-in for content newer than the App. So a first run downloads (the notice bundle), a second run finds
/// nothing, and with the server down the host goes offline from the built-in copy. A signing key pair for this
/// package lives in the data folder (never in the repository); the App trusts its public half.
/// </para>
/// </summary>
public sealed class LocalContent : IAsyncDisposable
{
    public const string AppVersion = "1.0.0";
    public const string Environment = "test";
    public const string Platform = "Windows";
    public const string NoticeLocation = "Assets/_App/Remote/notice.txt";

    private readonly string _work;
    private readonly string _moduleFolder;
    private readonly string _privatePem;
    private readonly byte _bundleKey;
    private readonly Logger _log;
    private ContentServer.ContentServer? _server;

    private LocalContent(string work, string moduleFolder, string privatePem, string publicKeyPem, byte bundleKey, Logger log)
    {
        _work = work;
        _moduleFolder = moduleFolder;
        _privatePem = privatePem;
        _bundleKey = bundleKey;
        _log = log;
        ServedRoot = Path.Combine(work, "served");
        BuiltinRoot = Path.Combine(work, "builtin");
        PublicKeyPem = publicKeyPem;
    }

    public string ServedRoot { get; }

    public string BuiltinRoot { get; }

    public string PublicKeyPem { get; }

    /// <summary>The version the server offers now.</summary>
    public string ServedVersion { get; private set; } = string.Empty;

    public Uri? ServerAddress => _server?.BaseAddress;

    public ContentServer.ContentServer? Server => _server;

    /// <summary>Builds the built-in copy and the served patch root from <paramref name="contentSource"/>.</summary>
    public static LocalContent Prepare(string contentSource, string moduleFolder, string dataFolder, byte bundleKey, Logger log)
    {
        LocalContent local = Open(moduleFolder, dataFolder, bundleKey, log);
        local.Build(contentSource);
        return local;
    }

    /// <summary>The local content of <paramref name="dataFolder"/> with its signing key pair (made when missing), nothing built yet.</summary>
    public static LocalContent Open(string moduleFolder, string dataFolder, byte bundleKey, Logger log)
    {
        string work = Path.Combine(dataFolder, "local-content");
        string keys = Path.Combine(work, "keys");
        string privatePath = Path.Combine(keys, "dev-private.pem");
        string publicPath = Path.Combine(keys, "dev-public.pem");
        if (!File.Exists(privatePath) || !File.Exists(publicPath))
        {
            KeyGenerator.Generate(privatePath, publicPath);
            log.Info("Made a signing key pair for the local content in " + keys);
        }

        return new LocalContent(work, moduleFolder, File.ReadAllText(privatePath), File.ReadAllText(publicPath), bundleKey, log);
    }

    /// <summary>Builds the built-in copy and the served patch root from <paramref name="contentSource"/>.</summary>
    public void Build(string contentSource)
    {
        string shipped = BuildBuiltin(contentSource);
        BuildServed(contentSource);
        _log.Info($"Local content: package {ServedVersion} served, {shipped} built in, from {contentSource}");
    }

    /// <summary>Copies what ships beside the App outside the package (the perception model folder) into the built-in copy.</summary>
    public void AddShippedFiles(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return;
        }

        foreach (string dir in Directory.EnumerateDirectories(folder))
        {
            CopyTree(dir, Path.Combine(BuiltinRoot, Path.GetFileName(dir)));
        }
    }

    /// <summary>Builds the shipped copy (without the server notice); returns its version.</summary>
    public string BuildBuiltin(string contentSource)
    {
        string staging = Path.Combine(_work, "staging-shipped");
        Stage(contentSource, _moduleFolder, staging);
        string version = "b" + VersionOf(staging);
        PackageBuilder.Build(Options(staging, Path.Combine(_work, "shipped-root"), version) with { BuiltinFolder = BuiltinRoot });
        return version;
    }

    /// <summary>Builds the served package (the content plus the server notice) and publishes it as the newest version.</summary>
    public string BuildServed(string contentSource)
    {
        string staging = Path.Combine(_work, "staging");
        Stage(contentSource, _moduleFolder, staging);
        AtomicFile.WriteAllText(Path.Combine(staging, NoticeLocation.Replace('/', Path.DirectorySeparatorChar)), "Newer content than the shipped package.\n");
        ServedVersion = "v" + VersionOf(staging);
        PackageBuilder.Build(Options(staging, Path.Combine(ServedRoot, NotUpdateData.HostPath.Trim('/').Replace('/', Path.DirectorySeparatorChar)), ServedVersion));
        _log.Info("Local content server offers package " + ServedVersion);
        return ServedVersion;
    }

    private BuildOptions Options(string staging, string outputRoot, string version) => new()
    {
        ContentFolder = staging,
        OutputRoot = outputRoot,
        Version = version,
        AppVersion = AppVersion,
        Environment = Environment,
        Platform = Platform,
        PrivateKeyPem = _privatePem,
        BundleKey = _bundleKey,
    };

    /// <summary>Serves the patch root on loopback (port 0: any free port) and returns the HttpHost to use.</summary>
    public async Task<string> StartServerAsync(string hostName, int port = 0)
    {
        _server = await ContentServer.ContentServer.StartAsync(ServedRoot, port).ConfigureAwait(false);
        return $"http://{hostName}:{_server.BaseAddress.Port}{NotUpdateData.HostPath}";
    }

    public async ValueTask DisposeAsync()
    {
        if (_server is not null)
        {
            await _server.DisposeAsync().ConfigureAwait(false);
        }
    }

    /// <summary>content/assets above the App (a build output inside the repository) or above the working folder.</summary>
    public static string? FindContentSource()
    {
        foreach (string start in new[] { AppContext.BaseDirectory, System.Environment.CurrentDirectory })
        {
            for (DirectoryInfo? d = new(start); d is not null; d = d.Parent)
            {
                string candidate = Path.Combine(d.FullName, "content", "assets");
                if (Directory.Exists(candidate))
                {
                    return candidate;
                }
            }
        }

        return null;
    }

    private static void Stage(string contentSource, string moduleFolder, string staging)
    {
        if (Directory.Exists(staging))
        {
            Directory.Delete(staging, recursive: true);
        }

        CopyTree(contentSource, staging);
        string modules = Path.Combine(staging, "Assets", "_App", "HotUpdateDll");
        Directory.CreateDirectory(modules);
        foreach (string dll in Directory.EnumerateFiles(moduleFolder, "*.dll"))
        {
            File.Copy(dll, Path.Combine(modules, Path.GetFileName(dll) + ".txt"), overwrite: true);
        }

        // Metadata images: the runtime's own facades stand in for the ahead-of-time assemblies' metadata.
        string aot = Path.Combine(staging, "Assets", "_App", "AOTDll");
        Directory.CreateDirectory(aot);
        string runtime = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        foreach (string name in new[] { "mscorlib.dll", "System.dll", "System.Core.dll" })
        {
            string source = Path.Combine(runtime, name);
            if (File.Exists(source))
            {
                File.Copy(source, Path.Combine(aot, name + ".txt"), overwrite: true);
            }
        }

        Directory.CreateDirectory(Path.Combine(staging, "Assets", "_App", "Remote"));
    }

    private static void CopyTree(string from, string to)
    {
        if (Directory.Exists(to))
        {
            Directory.Delete(to, recursive: true);
        }

        foreach (string dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
        }
    }

    private static string VersionOf(string folder)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (string file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            sha.AppendData(System.Text.Encoding.UTF8.GetBytes(Path.GetRelativePath(folder, file).Replace('\\', '/')));
            sha.AppendData(File.ReadAllBytes(file));
        }

        return Convert.ToHexStringLower(sha.GetHashAndReset())[..12];
    }
}
