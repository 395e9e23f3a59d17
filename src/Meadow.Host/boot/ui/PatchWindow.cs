using System.Globalization;
using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.UI;
using Meadow.Platform.Events;

namespace Meadow.Host.Boot;

/// <summary>
/// Shows the patch flow: a progress bar with a moving marker and a percentage, a line of progress text, and message
/// boxes for the flow's questions, in Chinese, English or Hungarian. It listens to the patch messages and sends the
/// user messages when a box's button is pressed; it never changes state itself. Main thread; the handler runs inside
/// the sender's SendEventMessage. Numbers are written with the invariant culture.
/// </summary>
public class PatchWindow : Behaviour
{
    public const float MarkerScale = 1225f;
    public const float MarkerOffset = 592f;

    public SceneObject? _messageBoxObj;
    public Image? _slider;
    public Text? _tips;
    public Image? catImg;
    public Text? processTxt;
    public SystemLanguage currentLaunuage;

    private readonly List<MessageBox> _msgBoxList = [];
    private EventGroup? _eventGroup;

    private static readonly Dictionary<string, (string English, string Hungarian)> s_tipTexts = new()
    {
        ["初始化资源包！"] = ("Initialize resource package!", "Erőforráscsomag inicializálása!"),
        ["获取最新的资源版本！"] = ("Get the latest resource version!", "A legújabb erőforrás-verzió beszerzése!"),
        ["更新资源包！"] = ("Update resource package!", "Erőforráscsomag frissítése!"),
        ["资源下载完成！"] = ("The download of the resource has finished!", "Az erőforrás letöltése befejeződött!"),
        ["清理未使用的缓存文件！"] = ("Clean up unused cache files!", "Tisztítsa fel a használt cache-fájlokat!"),
        ["初始化配置文件！"] = ("Initialize configuration file!", "Konfigurációs fájl inicializálása!"),
        ["加载完成！"] = ("Loading completed!", "Betöltés befejezve!"),
    };

    /// <summary>The boxes made so far (visible or hidden).</summary>
    public IReadOnlyList<MessageBox> MessageBoxes => _msgBoxList;

    protected override void OnCreated()
    {
        if (_tips is not null)
        {
            _tips.Content = string.Empty;
        }

        _messageBoxObj?.SetActive(false);
        _eventGroup = new EventGroup();
        _eventGroup.AddListener<PatchEventDefine.InitializeFailed>(OnHandleEventMessage);
        _eventGroup.AddListener<PatchEventDefine.PatchStatesChange>(OnHandleEventMessage);
        _eventGroup.AddListener<PatchEventDefine.FoundUpdateFiles>(OnHandleEventMessage);
        _eventGroup.AddListener<PatchEventDefine.DownloadProgressUpdate>(OnHandleEventMessage);
        _eventGroup.AddListener<PatchEventDefine.PackageVersionUpdateFailed>(OnHandleEventMessage);
        _eventGroup.AddListener<PatchEventDefine.PatchManifestUpdateFailed>(OnHandleEventMessage);
        _eventGroup.AddListener<PatchEventDefine.WebFileDownloadFailed>(OnHandleEventMessage);
        currentLaunuage = ReadLanguage();
    }

    protected override void OnDestroyed() => _eventGroup?.RemoveAllListener();

    /// <summary>The language from the stored preference "currentLaunuage", else the device's.</summary>
    public static SystemLanguage ReadLanguage()
    {
        Player player = Player.Current;
        string stored = player.Preferences.GetString("currentLaunuage");
        Log.Info("currentLaunuageStr:" + stored);
        if (string.IsNullOrEmpty(stored))
        {
            return player.Application.Language;
        }

        Log.Info("currentLaunuage start is : " + stored + "-pppppppp");
        return Enum.TryParse(stored, ignoreCase: false, out SystemLanguage parsed) ? parsed : default;
    }

    public void ShowMessageBox(string content, Action ok)
    {
        MessageBox? box = _msgBoxList.Find(b => !b.ActiveSelf);
        if (box is null)
        {
            SceneObject template = _messageBoxObj ?? throw new InvalidOperationException("The patch window has no message box template.");
            SceneObject clone = Instantiator.Instantiate(template, template.Transform.Parent);
            box = new MessageBox();
            box.Create(clone);
            _msgBoxList.Add(box);
        }

        box.Show(content, ok);
    }

    private void OnHandleEventMessage(IEventMessage message)
    {
        bool english = currentLaunuage == SystemLanguage.English;
        bool hungarian = currentLaunuage == SystemLanguage.Hungarian;
        string Pick(string zh, string en, string hu) => english ? en : hungarian ? hu : zh;
        switch (message)
        {
            case PatchEventDefine.InitializeFailed:
                ShowMessageBox("Failed to initialize package !", UserEventDefine.UserTryInitialize.SendEventMessage);
                break;
            case PatchEventDefine.PatchStatesChange change:
                OnTip(change.Tips, english, hungarian);
                break;
            case PatchEventDefine.FoundUpdateFiles found:
                {
                    float sizeMb = Math.Max(0.1f, found.TotalSizeBytes / 1048576f);
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "Found update patch files, Total count {0} Total szie {1}MB", found.TotalCount, sizeMb.ToString("F1", CultureInfo.InvariantCulture)));
                    ShowMessageBox(
                        Pick(
                            "尊敬的用户，当前 APP 资源需要更新，请及时进行更新。",
                            "Dear user, the current APP resources need to be updated. Please update in time.",
                            "Tisztelt felhasználó, az alkalmazás jelenlegi erőforrásai frissítésre szorulnak, kérjük, frissítse időben."),
                        UserEventDefine.UserBeginDownloadWebFiles.SendEventMessage);
                    break;
                }

            case PatchEventDefine.DownloadProgressUpdate progress:
                OnProgress(progress);
                break;
            case PatchEventDefine.PackageVersionUpdateFailed:
                ShowMessageBox(
                    Pick("更新静态版本失败，请检查网络状态。", "Failed to update static version, please check the network status.", "A statikus verzió frissítése sikertelen, ellenőrizze az internetkapcsolatot."),
                    UserEventDefine.UserTryUpdatePackageVersion.SendEventMessage);
                break;
            case PatchEventDefine.PatchManifestUpdateFailed:
                ShowMessageBox(
                    Pick("无法更新修补程序清单，请检查网络状态。", "Failed to update patch manifest, please check the network status.", "Nem lehet frissíteni a javítólista dokumentumot, kérjük, ellenőrizze a hálózati állapotot."),
                    UserEventDefine.UserTryUpdatePatchManifest.SendEventMessage);
                break;
            case PatchEventDefine.WebFileDownloadFailed failed:
                ShowMessageBox(Pick("下载文件失败 : ", "Failed to download file : ", "A fájl letöltése sikertelen: ") + failed.FileName, UserEventDefine.UserTryDownloadWebFiles.SendEventMessage);
                break;
            default:
                throw new NotImplementedException(string.Format("{0}", message.GetType()));
        }
    }

    private void OnTip(string tips, bool english, bool hungarian)
    {
        Log.Info("加载进度提示文本：" + tips);
        float? fill = tips switch
        {
            "初始化资源包！" => 0f,
            "初始化配置文件！" => 0.8f,
            "加载完成！" => 1f,
            _ => null,
        };
        if (fill is { } f && _slider is not null)
        {
            _slider.FillAmount = f;
        }

        if (_tips is not null)
        {
            if (english || hungarian)
            {
                if (s_tipTexts.TryGetValue(tips, out (string English, string Hungarian) text))
                {
                    _tips.Content = english ? text.English : text.Hungarian;
                }
            }
            else
            {
                _tips.Content = tips;
            }
        }

        float current = _slider?.FillAmount ?? fill ?? 0f;
        SetProgress((current * 100f).ToString(CultureInfo.InvariantCulture) + "%", current);
    }

    private void OnProgress(PatchEventDefine.DownloadProgressUpdate progress)
    {
        // A total of 0 would divide by zero; the bar stays where it is.
        if (progress.TotalDownloadCount <= 0)
        {
            return;
        }

        float fill = (float)progress.CurrentDownloadCount / progress.TotalDownloadCount * 0.6f + 0.2f;
        if (_slider is not null)
        {
            _slider.FillAmount = fill;
        }

        SetProgress(((int)(fill * 100f)).ToString(CultureInfo.InvariantCulture) + "%", fill);
        string current = Megabytes(progress.CurrentDownloadSizeBytes);
        string total = Megabytes(progress.TotalDownloadSizeBytes);
        if (_tips is not null)
        {
            _tips.Content = current + "MB/" + total + "MB";
        }

        Log.Info("资源下载进度：" + progress.CurrentDownloadCount.ToString(CultureInfo.InvariantCulture) + "/" + progress.TotalDownloadCount.ToString(CultureInfo.InvariantCulture)
            + "  " + current + "MB/" + total + "MB");
    }

    private void SetProgress(string percent, float fill)
    {
        if (processTxt is not null)
        {
            processTxt.Content = percent;
        }

        if (catImg is not null)
        {
            Vector3 p = catImg.Transform.LocalPosition;
            catImg.Transform.LocalPosition = new Vector3(fill * MarkerScale - MarkerOffset, p.Y, p.Z);
        }
    }

    private static string Megabytes(long bytes) => (bytes / 1048576f).ToString("F1", CultureInfo.InvariantCulture);

    /// <summary>One message box object: its text, its button and the action the button runs.</summary>
    public class MessageBox
    {
        private SceneObject? _cloneObject;
        private Text? _content;
        private Button? _btnOK;
        private Action? _clickOK;

        public SystemLanguage currentLaunuage;

        public bool ActiveSelf => _cloneObject is { IsAlive: true } o && o.ActiveSelf;

        public SceneObject? CloneObject => _cloneObject;

        public string ContentText => _content?.Content ?? string.Empty;

        public Button? Button => _btnOK;

        public void Create(SceneObject cloneObject)
        {
            _cloneObject = cloneObject;
            _content = cloneObject.Transform.Find("contentTxt")?.SceneObject.GetComponent<Text>();
            _btnOK = cloneObject.Transform.Find("sureBtn")?.SceneObject.GetComponent<Button>();
            _btnOK?.OnClick.AddListener(OnClickYes);
            currentLaunuage = ReadLanguage();
        }

        public void Show(string content, Action clickOK)
        {
            Text? label = _btnOK?.GetComponentInChildren<Text>(true);
            if (label is not null)
            {
                label.Content = currentLaunuage == SystemLanguage.English ? "Update Now" : "立即更新";
            }

            if (_content is not null)
            {
                _content.Content = content;
            }

            _clickOK = clickOK;
            _cloneObject?.SetActive(true);
            _cloneObject?.Transform.SetAsLastSibling();
        }

        public void Hide()
        {
            if (_content is not null)
            {
                _content.Content = string.Empty;
            }

            _clickOK = null;
            _cloneObject?.SetActive(false);
        }

        private void OnClickYes()
        {
            _clickOK?.Invoke();
            Hide();
        }
    }
}
