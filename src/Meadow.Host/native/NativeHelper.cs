// The host's static bridge to the Android side, for the updatable logic (nothing in the host calls it). Java
// methods are called by name through Meadow.Platform.Android (on the desktop its stand-in) and every answer is
// wrapped in the JSON result envelope {"code":N , "msg":"..." , "data":<raw JSON> }: 0 / "success" with the
// method's answer, or -1 with the failure's message and null data. The answer is inserted unescaped, so it is
// checked to be one JSON value first; text that is not JSON becomes a -1 envelope rather than broken JSON.
// Neither the parameters nor the answers are logged: they carry orders and user data.
// The named native call Call has no transport: it logs and answers "", so Exit on a phone, progress reports and
// analytics events end in that log line.
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Meadow.Engine;
using Meadow.Platform.Android;

namespace Meadow.Host.Native;

/// <summary>Static bridge to the Android side. Every operation runs on its caller's thread and holds no state.</summary>
public class NativeHelper
{
    private const string Success = "success";

    /// <summary>
    /// Calls the static Java method <paramref name="methodName"/>(String) → String of class <paramref name="className"/>
    /// and answers the envelope; never throws. Any thread with a player current on its flow.
    /// </summary>
    public static string CallStaticMethod(string className, string methodName, string param)
    {
        try
        {
            using var javaClass = new JavaClass(className);
            string? answer = javaClass.CallStatic<string>(methodName, param);
            return Wrap(answer, className, methodName);
        }
        catch (Exception e)
        {
            return formatRet(-1, e.Message, null);
        }
    }

    /// <summary>
    /// Calls the instance method <paramref name="methodName"/>(String) → String of the current activity and answers
    /// the envelope; never throws. Any thread with a player current on its flow.
    /// </summary>
    public static string CallPlayerActivityMethod(string methodName, string param)
    {
        try
        {
            using var playerClass = new JavaClass(AndroidRuntime.PlayerClassName);
            using JavaObject activity = playerClass.GetStatic<JavaObject>("currentActivity")
                ?? throw new JavaException("java.lang.NullPointerException", "currentActivity is null");
            string? answer = activity.Call<string>(methodName, param);
            return Wrap(answer, activity.ClassName, methodName);
        }
        catch (Exception e)
        {
            return formatRet(-1, e.Message, null);
        }
    }

    /// <summary>True when the device counts as a tablet (Android: by aspect and orientation; iOS: an "ipa…" model).</summary>
    public static bool checkPad()
    {
        Player? player = Player.CurrentOrNull;
        if (player is null)
        {
            return false;
        }

        switch (player.Application.Platform)
        {
            case PlatformKind.Android:
            {
                int width = player.Screen.Width;
                int height = player.Screen.Height;
                int ratio = height == 0 ? 0 : width / height;
                return player.Screen.Orientation == ScreenOrientation.Portrait ? ratio >= 1 : ratio <= 1;
            }

            case PlatformKind.IPhonePlayer:
            {
                string model = (player.Application.DeviceModel ?? string.Empty).ToLowerInvariant().Trim();
                return model.Length >= 3 && model.StartsWith("ipa", StringComparison.Ordinal);
            }

            default:
                return false;
        }
    }

    /// <summary>Named native call: logs "funcName---------->parameters" when parameters are given and answers "". Any thread.</summary>
    public static string Call(string funcName, string? parameters = null)
    {
        if (parameters is not null)
        {
            Log.Info(funcName + "---------->" + parameters);
        }

        return string.Empty;
    }

    /// <summary>Quits with code 0 on a desktop; on a phone hands the exit to the native side. Main thread.</summary>
    public static void Exit()
    {
        Log.Info("[native-helper] exit instantly");
        Player? player = Player.CurrentOrNull;
        if (player is null || player.Application.IsMobile)
        {
            Call("ExitGameView", null);
            return;
        }

        player.Application.Quit(0);
    }

    /// <summary>Reports loading progress through Call("notifyLoadingProgress", {"progress":..,"message":..}); never throws.</summary>
    public static void NotifyProgress(float progress, string message)
    {
        try
        {
            Log.Info("[native-helper] progress " + progress.ToString(CultureInfo.InvariantCulture));
            string json = JsonSerializer.Serialize(new ProgressRecord(progress, message));
            Call("notifyLoadingProgress", json);
        }
        catch (Exception e)
        {
            Log.Error("[native-helper] NotifyProgress failed: " + e.Message);
        }
    }

    /// <summary>Reports an analytics event through Call("PellamTrackWithJsonData", {"key":..,"value":..}); never throws.</summary>
    public static void YoumengPellamTrackKey(string eventName, string gameName)
    {
        try
        {
            string json = JsonSerializer.Serialize(new AnalyticsRecord(eventName, gameName));
            Call("PellamTrackWithJsonData", json);
        }
        catch (Exception e)
        {
            Log.Error("[native-helper] YoumengPellamTrackKey failed: " + e);
        }
    }

    private static string Wrap(string? answer, string owner, string method)
    {
        if (!string.IsNullOrEmpty(answer) && !IsOneJsonValue(answer))
        {
            // The answer itself is not logged: it may be an order or user data.
            Log.Warning($"[native-helper] {owner}.{method} answered {answer.Length} characters that are not JSON.");
            return formatRet(-1, $"{owner}.{method} answered text that is not JSON", null);
        }

        return formatRet(0, Success, answer);
    }

    private static bool IsOneJsonValue(string text)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static string formatRet(int code, string? msg, string? data)
    {
        var sb = new StringBuilder(32 + (msg?.Length ?? 0) + (data?.Length ?? 4));
        sb.Append("{\"code\":").Append(code.ToString(CultureInfo.InvariantCulture)).Append(" , \"msg\":\"");
        AppendEscaped(sb, msg ?? string.Empty);
        sb.Append("\" , \"data\":").Append(string.IsNullOrEmpty(data) ? "null" : data).Append(" }");
        return sb.ToString();
    }

    // RFC 8259 string content: the quote, the backslash and control characters escaped; everything else as it is.
    private static void AppendEscaped(StringBuilder sb, string text)
    {
        foreach (char c in text)
        {
            switch (c)
            {
                case '"':
                    sb.Append("\\\"");
                    break;
                case '\\':
                    sb.Append("\\\\");
                    break;
                case '\n':
                    sb.Append("\\n");
                    break;
                case '\r':
                    sb.Append("\\r");
                    break;
                case '\t':
                    sb.Append("\\t");
                    break;
                case '\b':
                    sb.Append("\\b");
                    break;
                case '\f':
                    sb.Append("\\f");
                    break;
                case < ' ':
                    sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
                default:
                    sb.Append(c);
                    break;
            }
        }
    }

    private sealed record ProgressRecord(
        [property: JsonPropertyName("progress")] float Progress,
        [property: JsonPropertyName("message")] string Message);

    private sealed record AnalyticsRecord(
        [property: JsonPropertyName("key")] string Key,
        [property: JsonPropertyName("value")] string Value);
}
