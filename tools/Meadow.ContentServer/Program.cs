using System.Net;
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

X509Certificate2? certificate = options.TryGetValue("cert", out string? certFile)
    ? X509CertificateLoader.LoadPkcs12FromFile(certFile, Environment.GetEnvironmentVariable("MEADOW_CONTENT_CERT_PASSWORD"))
    : null;
var serverOptions = new ContentServerOptions
{
    BindAddress = options.TryGetValue("bind", out string? bind) ? IPAddress.Parse(bind) : IPAddress.Loopback,
    AllowRemote = options.ContainsKey("allow-remote"),
    Certificate = certificate,
};
await using ContentServer server = await ContentServer.StartAsync(root, options.TryGetValue("port", out string? port) ? int.Parse(port, System.Globalization.CultureInfo.InvariantCulture) : 8080, serverOptions);
Console.WriteLine($"Serving {server.Root} at {server.BaseAddress}");
var stop = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.TrySetResult();
};
await stop.Task;
return 0;
