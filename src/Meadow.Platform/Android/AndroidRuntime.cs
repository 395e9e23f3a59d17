// A desktop stand-in for the Android side of the Java bridge. The host reaches Java classes by name (static calls,
// static fields, calls on objects with typed results), the current activity, runtime permissions and the native
// file picker; here each player gets one AndroidRuntime that answers as the native side would:
// - a registry of stand-in Java classes (StandInClass) and the activity (StandInObject); calls run on the caller's
//   thread, failures come back as JavaException with Java's own wording;
// - permissions: a granted set plus the answer the "user" gives to a request (per permission or a default); the
//   decision is made on the platform thread and the callbacks are raised on the main thread;
// - the file picker: answers on the platform thread from a folder of files (first name in ordinal order whose MIME
//   type fits) or from a test hook; no fitting file means the user cancelled (null path);
// - built-in stand-in classes: the player class with "currentActivity", a payment class that records orders and
//   answers a configurable result, and an analytics class that records events.
// Settings: MEADOW_ANDROID_PICKER_DIR (the picker's folder) and MEADOW_ANDROID_PERMISSION_ANSWER (grant, deny or
// never; requests are denied by default). Nothing here talks to a device; the stand-in lives as long as its player.
using System.Text.Json;
using Meadow.Engine;

namespace Meadow.Platform.Android;

/// <summary>
/// The stand-in Android side of one player. Get it with <see cref="Current"/> or <see cref="For"/>; configure it from
/// tests or settings. Members are thread-safe unless stated.
/// </summary>
public sealed class AndroidRuntime : IDisposable
{
    /// <summary>The engine player's Java class; its static field "currentActivity" is the running activity.</summary>
    public const string PlayerClassName = "com.meadow.player.MeadowPlayer";

    public const string ActivityClassName = "com.meadow.player.MeadowActivity";

    /// <summary>The payment class: static "pay" takes the order text and answers <see cref="PaymentResult"/>.</summary>
    public const string PaymentClassName = "com.meadow.pay.WXPay";

    /// <summary>The analytics class: static "trackWithJsonData" takes {"key":..,"value":..} and records it.</summary>
    public const string AnalyticsClassName = "com.meadow.analytics.Pellam";

    private readonly Dictionary<string, StandInClass> _classes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _granted = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PermissionAnswer> _answers = new(StringComparer.Ordinal);
    private readonly List<string> _orders = [];
    private readonly List<AnalyticsEvent> _analytics = [];
    private readonly object _gate = new();
    private readonly Player _player;
    private readonly PlatformThread _thread;
    private string _paymentResult = """{"errCode":0,"errStr":"","type":"pay"}""";

    private AndroidRuntime(Player player)
    {
        _player = player;
        _thread = new PlatformThread(player);
        Activity = new StandInObject(ActivityClassName);
        var activityObject = new JavaObject(Activity);
        Register(new StandInClass(PlayerClassName).Field("currentActivity", () => activityObject));
        Register(new StandInClass(PaymentClassName).Static("pay", Pay));
        Register(new StandInClass(AnalyticsClassName).Static("trackWithJsonData", Track));
        ReadSettings();
    }

    /// <summary>Environment setting: the folder the picker chooses from.</summary>
    public const string PickerFolderVariable = "MEADOW_ANDROID_PICKER_DIR";

    /// <summary>Environment setting: "grant", "deny" or "never" (deny and don't ask again) for permission requests.</summary>
    public const string PermissionAnswerVariable = "MEADOW_ANDROID_PERMISSION_ANSWER";

    /// <summary>The stand-in of the current player (made on first use).</summary>
    /// <exception cref="InvalidOperationException">No player is current on this flow.</exception>
    public static AndroidRuntime Current =>
        For(Player.CurrentOrNull ?? throw new InvalidOperationException("The Android bridge needs a running player on this flow."));

    public static AndroidRuntime For(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        return player.Services.Get(static p => new AndroidRuntime(p));
    }

    /// <summary>The running activity: add the instance methods the host calls on it.</summary>
    public StandInObject Activity { get; }

    /// <summary>The answer to a permission request that has no answer of its own.</summary>
    public PermissionAnswer DefaultPermissionAnswer { get; set; } = PermissionAnswer.Deny;

    /// <summary>Whether the picker reports that it can pick several files (the host opens it only then).</summary>
    public bool PickerCanPickMultiple { get; set; } = true;

    /// <summary>The folder the picker chooses from; null or missing means the user finds nothing and cancels.</summary>
    public string? PickerFolder { get; set; }

    /// <summary>Decides the picked path from the allowed MIME patterns instead of the folder; null result cancels. Runs on the platform thread.</summary>
    public Func<IReadOnlyList<string>, string?>? PickHook { get; set; }

    /// <summary>What the payment class answers to "pay" (JSON text; empty answers nothing).</summary>
    public string PaymentResult
    {
        get
        {
            lock (_gate)
            {
                return _paymentResult;
            }
        }

        set
        {
            lock (_gate)
            {
                _paymentResult = value ?? string.Empty;
            }
        }
    }

    /// <summary>Order texts the payment class received, oldest first.</summary>
    public IReadOnlyList<string> PaymentOrders
    {
        get
        {
            lock (_gate)
            {
                return [.. _orders];
            }
        }
    }

    /// <summary>Analytics events the analytics class received, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> AnalyticsEvents
    {
        get
        {
            lock (_gate)
            {
                return [.. _analytics];
            }
        }
    }

    /// <summary>True on the stand-in's platform thread (where native answers are made).</summary>
    public bool IsPlatformThread => _thread.IsCurrent;

    /// <summary>Adds or replaces a stand-in Java class.</summary>
    public void Register(StandInClass javaClass)
    {
        ArgumentNullException.ThrowIfNull(javaClass);
        lock (_gate)
        {
            _classes[javaClass.Name] = javaClass;
        }
    }

    public StandInClass? FindClass(string name)
    {
        lock (_gate)
        {
            return _classes.GetValueOrDefault(name);
        }
    }

    public void Grant(string permission)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(permission);
        lock (_gate)
        {
            _granted.Add(permission);
        }
    }

    public void Revoke(string permission)
    {
        lock (_gate)
        {
            _granted.Remove(permission);
        }
    }

    /// <summary>How the user answers a request for <paramref name="permission"/>.</summary>
    public void SetPermissionAnswer(string permission, PermissionAnswer answer)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(permission);
        lock (_gate)
        {
            _answers[permission] = answer;
        }
    }

    public bool IsGranted(string permission)
    {
        ArgumentNullException.ThrowIfNull(permission);
        lock (_gate)
        {
            return _granted.Contains(permission);
        }
    }

    /// <summary>Blocks until the native answers queued before this call are made (tests); false after <paramref name="timeout"/>.</summary>
    public bool WaitForPlatformThread(TimeSpan timeout) => _thread.WaitIdle(timeout);

    /// <summary>Runs <paramref name="work"/> on the platform thread, as a native callback would arrive.</summary>
    public void PostToPlatformThread(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _thread.Post(work);
    }

    internal void RequestPermission(string permission, PermissionCallbacks? callbacks)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(permission);
        _thread.Post(() =>
        {
            PermissionAnswer answer;
            lock (_gate)
            {
                // A permission already held is granted again without asking, as the system dialog does.
                answer = _granted.Contains(permission) ? PermissionAnswer.Grant : _answers.GetValueOrDefault(permission, DefaultPermissionAnswer);
                if (answer == PermissionAnswer.Grant)
                {
                    _granted.Add(permission);
                }
            }

            if (callbacks is not null)
            {
                _player.SyncContext.Post(static s =>
                {
                    var (cb, name, a) = ((PermissionCallbacks, string, PermissionAnswer))s!;
                    cb.Raise(name, a);
                }, (callbacks, permission, answer));
            }
        });
    }

    internal void PickFile(Action<string?> callback, string[] allowedFileTypes)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(allowedFileTypes);
        string[] patterns = [.. allowedFileTypes.Where(p => !string.IsNullOrWhiteSpace(p))];
        if (patterns.Length == 0)
        {
            patterns = ["*/*"];
        }

        _thread.Post(() => callback(Choose(patterns)));
    }

    private void ReadSettings()
    {
        if (Environment.GetEnvironmentVariable(PickerFolderVariable) is { Length: > 0 } folder)
        {
            PickerFolder = folder;
        }

        switch (Environment.GetEnvironmentVariable(PermissionAnswerVariable)?.Trim().ToLowerInvariant())
        {
            case null or "":
                break;
            case "grant":
                DefaultPermissionAnswer = PermissionAnswer.Grant;
                break;
            case "deny":
                DefaultPermissionAnswer = PermissionAnswer.Deny;
                break;
            case "never":
                DefaultPermissionAnswer = PermissionAnswer.DenyAndDontAskAgain;
                break;
            case string other:
                _player.Logger.Warning($"[android] {PermissionAnswerVariable}=\"{other}\" is not grant, deny or never; requests are denied.");
                break;
        }
    }

    private string? Choose(string[] patterns)
    {
        if (PickHook is { } hook)
        {
            return hook(patterns);
        }

        string? folder = PickerFolder;
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
        {
            return null;
        }

        try
        {
            // A link to a file outside the folder is not offered: the pick stays inside what the user chose.
            return Directory.EnumerateFiles(folder)
                .Order(StringComparer.Ordinal)
                .FirstOrDefault(f => MimeTypes.Matches(MimeTypes.Of(f), patterns) && LeadsInside(folder, f));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _player.Logger.Warning($"[android] The picker folder {folder} cannot be read ({e.Message}); the pick is cancelled.");
            return null;
        }
    }

    private static bool LeadsInside(string folder, string file)
    {
        try
        {
            return RealPath.IsInside(folder, file);
        }
        catch (IOException)
        {
            // A link loop leads nowhere.
            return false;
        }
    }

    private string? Pay(string? order)
    {
        lock (_gate)
        {
            _orders.Add(order ?? string.Empty);
            return _paymentResult;
        }
    }

    private string? Track(string? json)
    {
        AnalyticsEvent e;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json ?? string.Empty);
            JsonElement root = doc.RootElement;
            e = new AnalyticsEvent(Text(root, "key"), Text(root, "value"));
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            throw new JavaException("org.json.JSONException", "Value is not a JSON object with \"key\" and \"value\"", ex);
        }

        lock (_gate)
        {
            _analytics.Add(e);
        }

        return string.Empty;
    }

    private static string Text(JsonElement obj, string name) => obj.GetProperty(name).GetString() ?? string.Empty;

    public void Dispose() => _thread.Dispose();
}
