using Meadow.Engine;
using Meadow.Platform.Http;

namespace Meadow.Host.Boot;

/// <summary>
/// Static settings of the patch flow and a small HTTP request for the updatable logic.
/// <see cref="HttpHost"/> is a setting: the App sets it from its settings file or MEADOW_HTTP_HOST before the boot
/// scene loads; its path part is fixed ("/quarn/hot/app_meadow/") and it ends with a slash.
/// </summary>
public class NotUpdateData
{
    public const string HostPath = "/quarn/hot/app_meadow/";

    public static string PackageName = "DefaultPackage";

    public static string BuildPipelineName = "BuildPipeline";

    public static string HttpHost = "https://127.0.0.1" + HostPath;

    /// <summary>GETs <paramref name="path"/>; null for every unsuccessful result, the 3 s frame-time limit included.</summary>
    public static async Task<byte[]?> Request(string path)
    {
        using var request = new HttpGetRequest(path);
        using CancellationTokenSource cts = Frames.CancelAfter(3f);
        Log.Info("发起请求" + HttpClientPolicy.Redact(request.Uri));
        try
        {
            await request.SendAsync(cts.Token);
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            Log.Info("Timeout!");
        }

        return request.Result == HttpResult.Success ? request.Data : null;
    }
}
