using System.Collections;
using Meadow.Engine;
using Meadow.Engine.Mathematics;
using Meadow.Engine.UI;

namespace Meadow.Host.Perception;

/// <summary>
/// An on-screen console on a scroll view: shows the installed <see cref="MemoizedLogger"/>'s kept entries and every
/// later one, at most <see cref="maxLines"/> lines (the oldest go first). Entries may arrive on any thread; they are
/// queued and drawn on the main thread after all updates.
/// </summary>
public sealed class GUIConsole : Behaviour
{
    public const string ContentPath = "Viewport/Content";

    [Serialized]
    private int _maxLines = 200;

    [Serialized]
    private SceneObject? _logLineTemplate;

    private readonly Lock _scheduledLock = new();
    private Transform? _contentRoot;
    private MemoizedLogger? _logger;
    private Queue<MemoizedLogger.LogStruct>? _scheduledLogs;
    private int _lines;

    public int maxLines
    {
        get => _maxLines;
        set => _maxLines = Math.Max(1, value);
    }

    public SceneObject? logLineTemplate
    {
        get => _logLineTemplate;
        set => _logLineTemplate = value;
    }

    /// <summary>Lines shown now.</summary>
    public int lineCount => _lines;

    public Transform? contentRoot => _contentRoot;

    protected override void OnFirstFrame()
    {
        _scheduledLogs = new Queue<MemoizedLogger.LogStruct>();
        _contentRoot = Transform.Find(ContentPath);
        if (_contentRoot is null)
        {
            (Player?.Logger ?? Logger.Global).Error($"GUIConsole: no \"{ContentPath}\" below {Name}; the console stays empty", this);
            return;
        }

        if (PerceptionFramework.For(Player!).logger is MemoizedLogger logger)
        {
            _logger = logger;
            lock (logger.historyLock)
            {
                foreach (MemoizedLogger.LogStruct log in logger.histories)
                {
                    AppendLog(log);
                }

                logger.OnLogOutput += ScheduleLog;
            }
        }

        StartRoutine(ScrollToBottom());
    }

    protected override void OnAfterFrame()
    {
        if (_scheduledLogs is null || _contentRoot is null)
        {
            return;
        }

        lock (_scheduledLock)
        {
            while (_scheduledLogs.TryDequeue(out MemoizedLogger.LogStruct log))
            {
                AppendLog(log);
            }
        }

        if (GetComponent<ScrollView>() is { } view && view.VerticalNormalizedPosition < 1e-6)
        {
            StartRoutine(ScrollToBottom());
        }
    }

    protected override void OnDestroyed()
    {
        if (_logger is not null)
        {
            _logger.OnLogOutput -= ScheduleLog;
            _logger = null;
        }
    }

    /// <summary>Queues an entry for the next frame. Any thread.</summary>
    private void ScheduleLog(MemoizedLogger.LogStruct log)
    {
        lock (_scheduledLock)
        {
            _scheduledLogs?.Enqueue(log);
        }
    }

    private void AppendLog(MemoizedLogger.LogStruct log)
    {
        if (_logLineTemplate is null || _contentRoot is null)
        {
            return;
        }

        SceneObject line = Instantiator.Instantiate(_logLineTemplate, _contentRoot);
        line.SetActive(true);
        line.GetComponent<LogLine>()?.SetLog(log);
        _lines++;
        if (_lines > _maxLines)
        {
            // Destroy is deferred to the end of the frame, so detach first: the next line's count must not see it.
            Transform oldest = _contentRoot.GetChild(0);
            oldest.SetParent(null, false);
            Destroy(oldest.SceneObject);
            _lines--;
        }
    }

    private IEnumerator ScrollToBottom()
    {
        yield return WaitEndOfFrame.Instance;
        if (GetComponent<ScrollView>() is { } view)
        {
            if (view.Content is { } content)
            {
                UiLayout.RebuildImmediate(content);
            }

            view.VerticalNormalizedPosition = 0;
        }
    }

    /// <summary>The console's background: dark and nearly opaque, so every level's colour reads on it whatever lies behind.</summary>
    public static readonly Color Background = new(0.06f, 0.06f, 0.08f, 0.94f);

    private static readonly Color s_bar = new(0.12f, 0.12f, 0.15f, 1f);
    private static readonly Color s_handle = new(0.35f, 0.35f, 0.4f, 1f);

    /// <summary>A console made in code: a scroll view on a dark background whose content stacks lines, with its line template.</summary>
    public static GUIConsole Create(Transform? parent, int maxLines = 200)
    {
        SceneObject view = UiFactory.CreateScrollView(parent, "GUIConsole");
        view.GetComponent<Image>()!.Color = Background;
        foreach (string bar in (string[])["Scrollbar Horizontal", "Scrollbar Vertical"])
        {
            Transform scrollbar = view.Transform.Find(bar)!;
            scrollbar.SceneObject.GetComponent<Image>()!.Color = s_bar;
            scrollbar.SceneObject.GetComponent<Scrollbar>()!.TargetGraphic!.Color = s_handle;
        }

        Transform content = view.Transform.Find(ContentPath)!;
        VerticalLayoutGroup lines = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        lines.ChildForceExpandHeight = false;
        lines.Padding = new RectOffset(8f, 8f, 4f, 4f);
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentFit.PreferredSize;
        GUIConsole console = view.AddComponent<GUIConsole>();
        console.maxLines = maxLines;
        console.logLineTemplate = LogLine.CreateTemplate(view.Transform);
        return console;
    }
}
