namespace Meadow.Pack;

/// <summary>
/// The content pack tool. Commands:
/// <list type="bullet">
/// <item>keygen --private PATH --public PATH: a new ECDSA P-256 pair. The private key must lie outside any git
/// work tree (it signs what every installed host will trust); the public key goes into the App's resources.</item>
/// <item>build --content DIR --output ROOT --version V --app-version A [--environment test] [--platform Windows]
/// [--package DefaultPackage] [--builtin DIR] --key PRIVATE.pem --bundle-key K: bundles, manifest, signature and
/// version file under ROOT/environment/app-version/platform/, plus the built-in copy.</item>
/// <item>verify --root PLATFORM_DIR --public-key PUBLIC.pem --bundle-key K [--package DefaultPackage]: checks the
/// signature, every bundle's size, SHA-256 and CRC, and every asset's presence.</item>
/// </list>
/// The bundle key may come from MEADOW_BUNDLE_KEY and the private key path from MEADOW_PACK_KEY. Exit code 0 on
/// success, 1 for refused input, 2 for a usage error.
/// </summary>
public static class PackTool
{
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Length == 0)
        {
            error.WriteLine("usage: Meadow.Pack keygen|build|verify [options]");
            return 2;
        }

        Dictionary<string, string> options;
        try
        {
            options = ParseOptions(args.AsSpan(1));
        }
        catch (ArgumentException e)
        {
            error.WriteLine(e.Message);
            return 2;
        }

        try
        {
            switch (args[0])
            {
                case "keygen":
                    KeyGenerator.Generate(Required(options, "private"), Required(options, "public"));
                    output.WriteLine("Key pair written.");
                    return 0;

                case "build":
                {
                    PackResult result = PackageBuilder.Build(BuildOptionsFrom(options));
                    output.WriteLine($"Built {result.Manifest.PackageName} {result.Manifest.Version}: {result.Manifest.Bundles.Count} bundles, {result.Manifest.Assets.Count} assets in {result.PlatformFolder}");
                    return 0;
                }

                case "verify":
                {
                    IReadOnlyList<string> problems = PackageVerifier.Verify(
                        Required(options, "root"),
                        options.GetValueOrDefault("package", "DefaultPackage"),
                        File.ReadAllText(Required(options, "public-key")),
                        BundleKey(options));
                    foreach (string p in problems)
                    {
                        error.WriteLine(p);
                    }

                    output.WriteLine(problems.Count == 0 ? "OK" : $"{problems.Count} problems");
                    return problems.Count == 0 ? 0 : 1;
                }

                default:
                    error.WriteLine($"unknown command {args[0]}");
                    return 2;
            }
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
        {
            error.WriteLine($"error: {e.Message}");
            return 1;
        }
    }

    private static BuildOptions BuildOptionsFrom(Dictionary<string, string> o)
    {
        string keyPath = o.GetValueOrDefault("key") ?? Environment.GetEnvironmentVariable("MEADOW_PACK_KEY")
            ?? throw new ArgumentException("--key (or MEADOW_PACK_KEY) names the private key.");
        return new BuildOptions
        {
            ContentFolder = Required(o, "content"),
            OutputRoot = Required(o, "output"),
            BuiltinFolder = o.GetValueOrDefault("builtin"),
            PackageName = o.GetValueOrDefault("package", "DefaultPackage"),
            Version = Required(o, "version"),
            AppVersion = Required(o, "app-version"),
            Environment = o.GetValueOrDefault("environment", "test"),
            Platform = o.GetValueOrDefault("platform", "Windows"),
            PrivateKeyPem = File.ReadAllText(keyPath),
            BundleKey = BundleKey(o),
        };
    }

    private static byte BundleKey(Dictionary<string, string> o) =>
        Meadow.Platform.Assets.XorTransformStream.ParseKey(o.GetValueOrDefault("bundle-key") ?? Environment.GetEnvironmentVariable("MEADOW_BUNDLE_KEY"));

    private static string Required(Dictionary<string, string> o, string name) =>
        o.TryGetValue(name, out string? v) ? v : throw new ArgumentException($"--{name} is required.");

    private static Dictionary<string, string> ParseOptions(ReadOnlySpan<string> args)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length)
            {
                throw new ArgumentException($"expected --name value, got '{args[i]}'");
            }

            result[args[i][2..]] = args[++i];
        }

        return result;
    }
}
