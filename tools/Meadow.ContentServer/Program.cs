using System.Net;
using System.Runtime.InteropServices;
using System.Security.Cryptography.X509Certificates;
using Meadow.ContentServer;

// Serves a patch root: --root DIR [--port N] [--bind ADDRESS --allow-remote] [--cert FILE.pfx]
// (the certificate password, if any, comes from MEADOW_CONTENT_CERT_PASSWORD, never from the command line).
var options = new Dictionary<string, string>(StringComparer.Ordinal);
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--allow-remote")
    {
        options["allow-remote"] = "true";
    }
    else if (args[i].StartsWith("--", StringComparison.Ordinal) && i + 1 < args.Length)
    {
        options[args[i][2..]] = args[++i];
    }
    else
    {
        Console.Error.WriteLine($"unexpected argument {args[i]}");
        return 2;
    }
}

if (!options.TryGetValue("root", out string? root))
{
    Console.Error.WriteLine("usage: Meadow.ContentServer --root DIR [--port N] [--bind ADDRESS --allow-remote] [--cert FILE.pfx]");
    return 2;
}

int port = 8080;
if (options.TryGetValue("port", out string? portText)
    && (!int.TryParse(portText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out port) || port > 65535))
{
    Console.Error.WriteLine($"--port takes a number from 0 to 65535, not '{portText}'");
    return 2;
}

IPAddress bindAddress = IPAddress.Loopback;
if (options.TryGetValue("bind", out string? bind) && !IPAddress.TryParse(bind, out bindAddress!))
{
    Console.Error.WriteLine($"--bind takes an IP address, not '{bind}'");
    return 2;
}

ContentServer server;
try
{
    X509Certificate2? certificate = options.TryGetValue("cert", out string? certFile)
        ? X509CertificateLoader.LoadPkcs12FromFile(certFile, Environment.GetEnvironmentVariable("MEADOW_CONTENT_CERT_PASSWORD"))
        : null;
    var serverOptions = new ContentServerOptions
    {
        BindAddress = bindAddress,
        AllowRemote = options.ContainsKey("allow-remote"),
        Certificate = certificate,
    };
    server = await ContentServer.StartAsync(root, port, serverOptions);
}
catch (Exception e) when (e is ArgumentException or IOException or System.Security.Cryptography.CryptographicException)
{
    // A refused option, an unreadable certificate or a port in use: said plainly, not as a stack trace.
    Console.Error.WriteLine($"content server: {e.Message}");
    return 1;
}

await using ContentServer running = server;

// Ctrl+C and SIGTERM both stop it cleanly; taken before "Serving" is said, so a signal right after it is not lost.
var stop = new TaskCompletionSource();
void Stop(PosixSignalContext context)
{
    context.Cancel = true;
    stop.TrySetResult();
}

using (PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop))
using (PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop))
{
    Console.WriteLine($"Serving {server.Root} at {server.BaseAddress}");
    await stop.Task;
}

Console.WriteLine("Stopped");
return 0;
