using Meadow.Engine;
using Meadow.Engine.Desktop;
using Meadow.Host.Boot;
using Meadow.Platform.Assets;
using Meadow.Platform.Events;
using Meadow.Platform.HotUpdate;
using Meadow.Platform.Windows;

namespace Meadow.App.Tests.Boot;

/// <summary>
/// One run of the boot road over the real platform pieces: a package built from content/assets, served on loopback
/// by the in-process content server, a player on a manual clock: headless, or drawing into a real window through a
/// desktop runner when <c>window</c> is given. Frames step with a short real pause so the loopback requests make
/// progress; every wait is bounded.
/// </summary>
internal sealed class BootRoadRun : IDisposable
{
    public const byte Key = 0x5A;
    private readonly EventGroup _events;

    public BootRoadRun(
        LocalContent content,
        string dataFolder,
        string language = "zh",
        IInputSource? input = null,
        DesktopWindowOptions? window = null,
        NetworkReachability reachability = NetworkReachability.ReachableViaLocalAreaNetwork)
    {
        Content = content;
        NotUpdateData.HttpHost = HttpHost ?? throw new InvalidOperationException("Start the server first.");
        BundleKey.Value = Key;
        AssetBundles.DefaultSettings = new AssetBundleSettings { ManifestPublicKeyPem = content.PublicKeyPem };
        FsmLoadHotUpdateDll.Loader = new HotUpdateLoader();
        StreamingAssetsHelper.Reset();
        var options = new PlayerOptions
        {
            PersistentDataPath = dataFolder,
            BuiltinContentPath = content.BuiltinRoot,
            SystemLanguage = language,
            Input = input,
        };
        Runner = window is null ? null : new DesktopRunner(window, options);
        Host = Runner?.Host ?? new HeadlessHost(options);
        Host.Player.Application.ReachabilityOverride = reachability;
        Host.Player.Logger.AddSink(Log);
        _events = new EventGroup(EventDispatcher.For(Host.Player));
        foreach (Type t in typeof(PatchEventDefine).GetNestedTypes())
        {
            _events.AddListener(t, m => Messages.Add(m is PatchEventDefine.PatchStatesChange c ? "tip " + c.Tips : m.GetType().Name));
        }
    }

    public static string? HttpHost { get; set; }

    public LocalContent Content { get; }

    public HeadlessHost Host { get; }

    /// <summary>The desktop runner when the run has a window.</summary>
    public DesktopRunner? Runner { get; }

    public CaptureLogSink Log { get; } = new();

    public List<string> Messages { get; } = [];

    public IReadOnlyCollection<string> States => PatchManager.Instance.Machine!.History;

    public PatchWindow Window => Host.Player.Scenes.FindFirst<PatchWindow>()!;

    public void Start()
    {
        Host.Player.Scenes.AddToBuild(BootScene.Definition);
        Host.Player.Scenes.LoadScene(BootScene.Path);
    }

    /// <summary>
    /// The host's named wait with a short real pause per frame; a timeout also shows the states and messages. The
    /// bound is generous: on a loaded machine a whole boot road (download, logic module, first view) takes tens of seconds.
    /// </summary>
    public void StepUntil(Func<bool> condition, string what, double realSeconds = 90, int pauseMs = 2)
    {
        try
        {
            Host.StepUntil(condition, what, TimeSpan.FromSeconds(realSeconds), pauseMs);
        }
        catch (TimeoutException e)
        {
            throw new TimeoutException($"{e.Message}. States: {string.Join(" > ", StatesOrEmpty())}. Messages: {string.Join(" | ", Messages)}", e);
        }
    }

    public bool BootViewOpened => UIWindowManager.For(Host.Player).Find(typeof(UIHomeWindow)) is { IsPrepared: true };

    /// <summary>Presses the button of the visible box whose text contains <paramref name="text"/>.</summary>
    public void Press(string text)
    {
        PatchWindow.MessageBox box = Window.MessageBoxes.First(b => b.ActiveSelf && b.ContentText.Contains(text, StringComparison.Ordinal));
        box.Button!.OnClick.Invoke();
    }

    public void Dispose()
    {
        _events.RemoveAllListener();
        if (Runner is null)
        {
            Host.Dispose();
        }
        else
        {
            Runner.Dispose();
        }
    }

    private IEnumerable<string> StatesOrEmpty() => PatchManager.HasInstance && PatchManager.Instance.Machine is { } m ? m.History : [];
}

/// <summary>
/// The content of a boot road test class: content/assets built into a local package in a temporary folder and
/// served on loopback for the class's runs; removed afterwards.
/// </summary>
public abstract class BootRoadContent : IAsyncLifetime
{
    protected string Folder { get; } = Directory.CreateTempSubdirectory("meadow-boot-").FullName;

    protected string DataFolder => Path.Combine(Folder, "player");

    internal LocalContent Content { get; private set; } = null!;

    internal static string ContentSource => typeof(BootRoadContent).Assembly
        .GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
        .Cast<System.Reflection.AssemblyMetadataAttribute>()
        .Single(a => a.Key == "ContentSource").Value!;

    public async Task InitializeAsync()
    {
        Content = LocalContent.Prepare(ContentSource, Path.Combine(AppContext.BaseDirectory, "content-modules"), Folder, BootRoadRun.Key, new Logger());
        BootRoadRun.HttpHost = await Content.StartServerAsync("127.0.0.1");
    }

    public async Task DisposeAsync()
    {
        await Content.DisposeAsync();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
