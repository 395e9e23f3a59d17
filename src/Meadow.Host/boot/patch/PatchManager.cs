using Meadow.Engine;
using Meadow.Platform.Assets;
using Meadow.Platform.Events;
using Meadow.Platform.Singletons;
using Meadow.Platform.StateMachine;

namespace Meadow.Host.Boot;

/// <summary>
/// The hot-update flow: a twelve-state machine that prepares the asset package, brings it up to date from the
/// content server (or goes on offline), loads the updatable logic modules and reports completion. The states talk
/// to the outside only through <see cref="PatchEventDefine"/> and <see cref="UserEventDefine"/> messages. A singleton
/// of the singleton framework, updated once per frame; main thread only.
/// </summary>
public class PatchManager : SingletonInstance<PatchManager>, ISingleton
{
    private readonly EventGroup _eventGroup = new();
    private bool _isRun;
    private Platform.StateMachine.StateMachine? _machine;

    public PlayMode PlayMode { get; set; }

    public string PackageVersion { get; set; } = string.Empty;

    public ResourceDownloaderOperation? Downloader { get; set; }

    /// <summary>The flow's machine (null before <see cref="Run"/>).</summary>
    public Platform.StateMachine.StateMachine? Machine => _machine;

    public void OnCreate(object? createParam)
    {
    }

    public void OnUpdate() => _machine?.Update();

    public void OnDestroy() => _eventGroup.RemoveAllListener();

    public void Run(PlayMode playMode)
    {
        if (_isRun)
        {
            Log.Warning("补丁更新已经正在进行中!");
            return;
        }

        PlayMode = playMode;
        _isRun = true;
        NotUpdateData.BuildPipelineName = ((BuildPipelineKind)0).ToString();
        _eventGroup.AddListener<UserEventDefine.UserTryInitialize>(OnHandleEventMessage);
        _eventGroup.AddListener<UserEventDefine.UserBeginDownloadWebFiles>(OnHandleEventMessage);
        _eventGroup.AddListener<UserEventDefine.UserTryUpdatePackageVersion>(OnHandleEventMessage);
        _eventGroup.AddListener<UserEventDefine.UserTryUpdatePatchManifest>(OnHandleEventMessage);
        _eventGroup.AddListener<UserEventDefine.UserTryDownloadWebFiles>(OnHandleEventMessage);
        Log.Info("开启补丁更新流程...");

        _machine = new Platform.StateMachine.StateMachine(this);
        _machine.AddNode<FsmPatchPrepare>();
        _machine.AddNode<FsmCheckNetwork>();
        _machine.AddNode<FsmCheckVersion>();
        _machine.AddNode<FsmInitialize>();
        _machine.AddNode<FsmUpdateVersion>();
        _machine.AddNode<FsmUpdateManifest>();
        _machine.AddNode<FsmCreateDownloader>();
        _machine.AddNode<FsmDownloadFiles>();
        _machine.AddNode<FsmDownloadOver>();
        _machine.AddNode<FsmLoadHotUpdateDll>();
        _machine.AddNode<FsmClearCache>();
        _machine.AddNode<FsmPatchDone>();
        _machine.Run<FsmPatchPrepare>();
    }

    private void OnHandleEventMessage(IEventMessage message)
    {
        // The current state is not checked: the platform keeps a late message safe (a new downloader cancels a
        // running one, writes are atomic, and routines of states left earlier cannot change state).
        switch (message)
        {
            case UserEventDefine.UserTryInitialize:
                _machine!.ChangeState<FsmInitialize>();
                break;
            case UserEventDefine.UserBeginDownloadWebFiles:
                _machine!.ChangeState<FsmDownloadFiles>();
                break;
            case UserEventDefine.UserTryUpdatePackageVersion:
                _machine!.ChangeState<FsmUpdateVersion>();
                break;
            case UserEventDefine.UserTryUpdatePatchManifest:
                _machine!.ChangeState<FsmUpdateManifest>();
                break;
            case UserEventDefine.UserTryDownloadWebFiles:
                _machine!.ChangeState<FsmCreateDownloader>();
                break;
            default:
                throw new NotImplementedException(string.Format("{0}", message.GetType()));
        }
    }
}
