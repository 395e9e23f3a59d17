using System.Collections;
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Engine.Media;
using Meadow.Platform.Android;

namespace Meadow.Host.Perception;

/// <summary>
/// The device camera as the source. At start it asks for camera permission and chooses a camera by the stored
/// "cameraSelect" name or by facing; <see cref="Play"/> opens it at the mode closest to the preferred width, and
/// while copying is on each frame scales the camera picture into a fixed 640 x 360 render texture, which is what
/// the frame loop reads. The screen shows the camera texture itself. Main thread.
/// </summary>
public sealed class WebCamSource : ImageSource
{
    public const string CameraSelectKey = "cameraSelect";
    public const string CameraSelectFrontKey = "cameraSelectFront";
    private const int RenderWidth = 640;
    private const int RenderHeight = 360;
    private const int MaxStartChecks = 2000;

    [Serialized]
    private int _preferableDefaultWidth = 1280;

    [Serialized]
    private Material? _blitMaterial;

    private RenderTexture? _renderTex;
    private CameraTexture? _webCamTexture;
    private CameraDevice? _webCamDevice;
    private List<CameraDevice>? _availableSources;
    private bool _isInitialized;
    private bool _openUpdateWebCamTexture;

    /// <summary>Set after the first completed <see cref="Play"/>; later plays switch copying on at once.</summary>
    public bool afterFirst;

    public int preferableDefaultWidth
    {
        get => _preferableDefaultWidth;
        set => _preferableDefaultWidth = value;
    }

    public bool isInitialized => _isInitialized;

    /// <summary>Optional material for the per-frame copy.</summary>
    public Material? blitMaterial
    {
        get => _blitMaterial;
        set => _blitMaterial = value;
    }

    /// <summary>Whether the camera picture is copied into the render texture each frame.</summary>
    public bool isCopying => _openUpdateWebCamTexture;

    public IReadOnlyList<CameraDevice> availableSources => _availableSources ??= [.. Cameras.Devices];

    public CameraDevice? webCamDevice
    {
        get => _webCamDevice;
        set
        {
            if (_webCamDevice?.Name == value?.Name)
            {
                return;
            }

            _webCamDevice = value;
            resolution = GetDefaultResolution();
        }
    }

    private CameraTexture? webCamTexture
    {
        get => _webCamTexture;
        set
        {
            if (_webCamTexture is not null && !ReferenceEquals(_webCamTexture, value))
            {
                _webCamTexture.Stop();
                DestroyImmediate(_webCamTexture);
            }

            _webCamTexture = value;
        }
    }

    public override int textureWidth => _webCamTexture is null ? 0 : RenderWidth;

    public override int textureHeight => _webCamTexture is null ? 0 : RenderHeight;

    public override bool isVerticallyFlipped => _webCamTexture?.VideoVerticallyMirrored ?? false;

    public override bool isFrontFacing => _webCamTexture is not null && (_webCamDevice?.IsFrontFacing ?? false);

    public override int rotation => _webCamTexture?.VideoRotationAngle ?? 0;

    public override string? sourceName => _webCamDevice?.Name;

    public override string[]? sourceCandidateNames => [.. availableSources.Select(static d => d.Name)];

    public override ResolutionStruct[]? availableResolutions =>
        _webCamDevice?.AvailableResolutions.Select(static r => new ResolutionStruct(r)).ToArray();

    public override bool isPrepared => _webCamTexture is not null;

    public override bool isPlaying => _webCamTexture is { IsPlaying: true };

    private CameraSystem Cameras => CameraSystem.Of(Player ?? throw new InvalidOperationException("WebCamSource is not in a running player"));

    private Logger Log => Player?.Logger ?? Logger.Global;

    public override void SelectSource(int sourceId)
    {
        if (sourceId < 0 || sourceId >= availableSources.Count)
        {
            throw new ArgumentException($"Invalid source ID: {sourceId}", nameof(sourceId));
        }

        webCamDevice = availableSources[sourceId];
    }

    /// <summary>The device's mode closest to the preferred width (then lower height, then lower frame rate); zeros without modes.</summary>
    public ResolutionStruct GetDefaultResolution()
    {
        IReadOnlyList<CameraResolution>? modes = _webCamDevice?.AvailableResolutions;
        if (modes is null || modes.Count == 0)
        {
            return default;
        }

        CameraResolution best = modes
            .OrderBy(r => Math.Abs(r.Width - _preferableDefaultWidth))
            .ThenBy(static r => r.Height)
            .ThenBy(static r => r, Comparer<CameraResolution>.Create(static (a, b) => Math.Abs(a.RefreshRate - b.RefreshRate) < 1 ? 0 : a.RefreshRate.CompareTo(b.RefreshRate)))
            .First();
        return new ResolutionStruct(best);
    }

    /// <summary>For the updatable logic: chooses a camera by "cameraSelectFront" without reopening it; the next Play opens it.</summary>
    public void ReStartForSelectCamera()
    {
        _availableSources = [.. Cameras.Devices];
        Log.Info("相机数量:" + _availableSources.Count, this);
        if (_availableSources.Count == 0)
        {
            return;
        }

        Preferences prefs = Player!.Preferences;
        CameraDevice? chosen = null;
        foreach (CameraDevice device in _availableSources)
        {
            if (prefs.GetInt(CameraSelectFrontKey) != 0)
            {
                if (_availableSources.Count == 1)
                {
                    chosen = device;
                    break;
                }

                if (device.IsFrontFacing)
                {
                    continue;
                }

                Log.Info("后置摄像头名称: " + device.Name, this);
                chosen = device;
                break;
            }

            if (device.IsFrontFacing)
            {
                Log.Info("前置摄像头名称: " + device.Name, this);
                if (IsUsableFront(device.Name) || _availableSources.Count == 1)
                {
                    chosen = device;
                    break;
                }
            }
        }

        webCamDevice = chosen ?? _availableSources[^1];
        Log.Info("打开相机:" + webCamDevice!.Name, this);
    }

    public override IEnumerator Play()
    {
        while (!_isInitialized)
        {
            yield return null;
        }

        Log.Info("play ,请求相机权限到这里应该结束", this);
        if (!PermissionState.For(Player!).IsPermitted)
        {
            Log.Error("Not permitted to access cameras", this);
            throw new InvalidOperationException("Not permitted to access cameras");
        }

        InitializeWebCamTexture();
        _webCamTexture!.Play();
        Log.Info("WebCamSource: camera started, waiting for its first picture", this);
        yield return WaitForWebCamTexture();
        Log.Info("WebCamSource: camera ready " + _webCamTexture.Width + "x" + _webCamTexture.Height, this);
        if (afterFirst)
        {
            _openUpdateWebCamTexture = true;
        }

        afterFirst = true;
    }

    public override IEnumerator Resume()
    {
        _openUpdateWebCamTexture = true;
        if (_webCamTexture is null)
        {
            throw new InvalidOperationException("WebCamTexture is not prepared yet");
        }

        if (!_webCamTexture.IsPlaying)
        {
            _webCamTexture.Play();
        }

        yield return WaitForWebCamTexture();
    }

    public override void Pause()
    {
        if (isPlaying)
        {
            _openUpdateWebCamTexture = false;
        }
    }

    public override void Stop()
    {
        webCamTexture = null;
        _openUpdateWebCamTexture = false;
    }

    public override Texture? GetCurrentTexture() => _renderTex;

    public override CameraTexture? GetCurrentWebCamTexture() => _webCamTexture;

    protected override void OnFirstFrame() => StartRoutine(Initialize());

    protected override void OnFrame()
    {
        if (_openUpdateWebCamTexture && _webCamTexture is { IsAlive: true } camera && _renderTex is { IsAlive: true } target)
        {
            TextureCopy.Blit(camera, target, _blitMaterial);
        }
    }

    protected override void OnDestroyed()
    {
        webCamTexture = null;
        if (_renderTex is not null)
        {
            RenderTexture.ReleaseTemporary(_renderTex);
            _renderTex = null;
        }
    }

    private IEnumerator Initialize()
    {
        yield return PermissionState.For(Player!).Request(this);
        if (!PermissionState.For(Player!).IsPermitted)
        {
            Log.Error("没有权限---------------", this);
            _isInitialized = true;
            yield break;
        }

        _availableSources = [.. Cameras.Devices];
        Log.Info("摄像机的数量：" + _availableSources.Count, this);
        if (_availableSources.Count > 0)
        {
            Preferences prefs = Player!.Preferences;
            CameraDevice? chosen = null;
            foreach (CameraDevice device in _availableSources)
            {
                string selected = prefs.GetString(CameraSelectKey);
                if (string.IsNullOrEmpty(selected))
                {
                    if (device.IsFrontFacing)
                    {
                        Log.Info("前置摄像头名称: " + device.Name, this);
                        if (IsUsableFront(device.Name) || _availableSources.Count == 1)
                        {
                            chosen = device;
                            break;
                        }
                    }
                }
                else if (device.Name == selected)
                {
                    chosen = device;
                    break;
                }
            }

            webCamDevice = chosen ?? _availableSources[^1];
            prefs.SetInt(CameraSelectFrontKey, webCamDevice!.IsFrontFacing ? 0 : 1);
            SavePreferences(prefs);
        }

        _isInitialized = true;
    }

    private void InitializeWebCamTexture()
    {
        Stop();
        _renderTex ??= RenderTexture.GetTemporary(RenderWidth, RenderHeight, 24);
        if (_webCamDevice is null)
        {
            throw new InvalidOperationException("Cannot initialize WebCamTexture because WebCamDevice is not selected");
        }

        webCamTexture = new CameraTexture(_webCamDevice.Name, resolution.width, resolution.height, (int)resolution.frameRate);
        Log.Info("打开摄像头分辨率是:" + resolution.width + " " + resolution.height, this);
    }

    private IEnumerator WaitForWebCamTexture()
    {
        int checks = 0;
        while (_webCamTexture is not null && _webCamTexture.Width <= CameraTexture.PlaceholderSize && checks++ <= MaxStartChecks)
        {
            yield return null;
        }

        if (_webCamTexture is null || _webCamTexture.Width <= CameraTexture.PlaceholderSize)
        {
            throw new TimeoutException("Failed to start WebCam");
        }
    }

    private void SavePreferences(Preferences prefs)
    {
        try
        {
            prefs.Save();
        }
        catch (IOException e)
        {
            Log.Warning("WebCamSource: the camera choice could not be stored: " + e.Message, this);
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Warning("WebCamSource: the camera choice could not be stored: " + e.Message, this);
        }
    }

    private static bool IsUsableFront(string name) =>
        !name.Contains("FaceTime", StringComparison.Ordinal) && !name.Contains("OBS Virtual Camera", StringComparison.Ordinal);

    /// <summary>
    /// The camera permission, asked once per player (one player is the whole process in the App): a second source or
    /// scene does not ask again, and a request in progress is joined rather than repeated.
    /// </summary>
    private sealed class PermissionState
    {
        private readonly Lock _permissionLock = new();
        private bool _isPermitted;
        private bool _requesting;

        public bool IsPermitted
        {
            get
            {
                lock (_permissionLock)
                {
                    return _isPermitted;
                }
            }
        }

        public static PermissionState For(Player player) => player.Services.Get(static _ => new PermissionState());

        public IEnumerator Request(WebCamSource source)
        {
            lock (_permissionLock)
            {
                if (_isPermitted)
                {
                    yield break;
                }
            }

            // The request spans frames, so a second caller waits for the first instead of holding a lock across them.
            while (_requesting)
            {
                yield return null;
            }

            if (IsPermitted)
            {
                yield break;
            }

            _requesting = true;
            try
            {
                Player player = source.Player!;
                if (player.Application.Platform != PlatformKind.Android)
                {
                    CameraSystem cameras = CameraSystem.Of(player);
                    yield return cameras.RequestAuthorization();
                    if (cameras.IsAuthorized)
                    {
                        SetPermitted();
                    }
                }
                else if (Permission.HasUserAuthorizedPermission(Permission.Camera))
                {
                    SetPermitted();
                }
                else
                {
                    source.Log.Info("开始请求摄像机权限", source);
                    Permission.RequestUserPermission(Permission.Camera);
                    while (!Permission.HasUserAuthorizedPermission(Permission.Camera))
                    {
                        source.Log.Info("开始请求摄像机权限", source);
                        yield return null;
                    }

                    source.Log.Info("开始请求摄像机权限，完毕", source);
                    SetPermitted();
                }

                yield return null;
            }
            finally
            {
                _requesting = false;
            }
        }

        private void SetPermitted()
        {
            lock (_permissionLock)
            {
                _isPermitted = true;
            }
        }
    }
}
