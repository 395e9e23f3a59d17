using Meadow.SpeechServer;

// The stand-in speech service: keys from the command line or MEADOW_SPEECH_* variables, loopback only.
SpeechServerOptions options;
try
{
    options = SpeechServerOptions.FromArguments(args, Environment.GetEnvironmentVariable);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"speech server: {e.Message}");
    Console.Error.WriteLine("usage: Meadow.SpeechServer --appid ID --apikey KEY --apisecret SECRET [--port N] [--script success|errorframe|oddlengthpcm|closebeforelast|badframes]");
    return 2;
}

await using var server = new SpeechService(options);
Uri address;
try
{
    address = await server.StartAsync();
}
catch (IOException e)
{
    // A port in use, said plainly rather than as a stack trace.
    Console.Error.WriteLine($"speech server: {e.Message}");
    return 1;
}

Console.WriteLine($"speech server listening on {address}v2/tts (script {options.Script}); Ctrl+C stops it");
await server.WaitForShutdownAsync();
return 0;
