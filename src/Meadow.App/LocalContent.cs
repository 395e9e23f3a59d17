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

    private ContentServer.ContentServer? _server;

    private LocalContent(string root, string builtin, string publicKeyPem)
    {
        ServedRoot = root;
        BuiltinRoot = builtin;
        PublicKeyPem = publicKeyPem;
    }

    public string ServedRoot { get; }

    public string BuiltinRoot { get; }

    public string PublicKeyPem { get; }

    public Uri? ServerAddress => _server?.BaseAddress;

    /// <summary>Builds (when the content changed) the served patch root and the built-in copy.</summary>
    public static LocalContent Prepare(string contentSource, string moduleFolder, string dataFolder, byte bundleKey, Logger log)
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

        string staging = Path.Combine(work, "staging");
        Stage(contentSource, moduleFolder, staging);
        string served = Path.Combine(work, "served");
        string builtin = Path.Combine(work, "builtin");
        string privatePem = File.ReadAllText(privatePath);

        // Shipped copy first (without the server notice), then the served package with it.
        string shippedStaging = staging + "-shipped";
        CopyTree(staging, shippedStaging);
        string shippedVersion = "b" + VersionOf(shippedStaging);
        PackageBuilder.Build(new BuildOptions
        {
            ContentFolder = shippedStaging,
            OutputRoot = Path.Combine(work, "shipped-root"),
            BuiltinFolder = builtin,
            Version = shippedVersion,
            AppVersion = AppVersion,
            Environment = Environment,
            Platform = Platform,
            PrivateKeyPem = privatePem,
            BundleKey = bundleKey,
        });
        AtomicFile.WriteAllText(Path.Combine(staging, NoticeLocation.Replace('/', Path.DirectorySeparatorChar)), $"Newer than the shipped package {shippedVersion}.\n");
        string version = "v" + VersionOf(staging);
        PackageBuilder.Build(new BuildOptions
        {
            ContentFolder = staging,
            OutputRoot = Path.Combine(served, NotUpdateData.HostPath.Trim('/').Replace('/', Path.DirectorySeparatorChar)),
            Version = version,
            AppVersion = AppVersion,
            Environment = Environment,
            Platform = Platform,
            PrivateKeyPem = privatePem,
            BundleKey = bundleKey,
        });
        log.Info($"Local content: package {version} served, {shippedVersion} built in, from {contentSource}");
        return new LocalContent(served, builtin, File.ReadAllText(publicPath));
    }

    /// <summary>Serves the patch root on loopback and returns the HttpHost to use.</summary>
    public async Task<string> StartServerAsync(string hostName)
    {
        _server = await ContentServer.ContentServer.StartAsync(ServedRoot, 0).ConfigureAwait(false);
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
