using Meadow.Engine;
using Meadow.Platform.Assets;
using Meadow.Platform.Http;

namespace Meadow.Host.Boot;

/// <summary>Probes the content server root: online only when the device reports reachability and the root answers with success within 3 s of frame time.</summary>
public sealed class FsmCheckNetwork : FsmNode
{
    public override async Task OnEnter()
    {
        PatchManager manager = PatchManager.Instance;
        if (manager.PlayMode is PlayMode.EditorSimulation or PlayMode.Offline)
        {
            _machine.ChangeState<FsmCheckVersion>();
            return;
        }

        bool online = Application.InternetReachability != NetworkReachability.NotReachable;
        using (var request = new HttpGetRequest(NotUpdateData.HttpHost, maxBytes: 1024 * 1024))
        using (CancellationTokenSource cts = Frames.CancelAfter(3f))
        {
            Log.Info("发起请求" + HttpClientPolicy.Redact(request.Uri));
            try
            {
                await request.SendAsync(cts.Token);
            }
            catch (OperationCanceledException) when (cts.IsCancellationRequested)
            {
                online = false;
                Log.Info("Timeout!");
            }
            catch (Exception e)
            {
                online = false;
                Log.Error(e.ToString());
            }

            if (request.Result != HttpResult.Success)
            {
                online = false;
                Log.Info("链接出错,无法访问" + HttpClientPolicy.Redact(request.Uri));
                Log.Info(request.Error);
            }
        }

        if (online)
        {
            _machine.ChangeState<FsmCheckVersion>();
        }
        else
        {
            Log.Info("因网络问题，进入离线加载模式");
            manager.PlayMode = PlayMode.Offline;
            _machine.ChangeState<FsmInitialize>();
        }
    }
}
