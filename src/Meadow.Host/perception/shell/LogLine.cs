using System.Globalization;
using Meadow.Engine;
using Meadow.Engine.Mathematics;
using Meadow.Engine.UI;

namespace Meadow.Host.Perception;

/// <summary>One line of the on-screen console: time, tag and message, the message coloured by level. Main thread.</summary>
public sealed class LogLine : Behaviour
{
    public Text? utcTimeArea;

    public Text? tagArea;

    public Text? messageArea;

    public void SetLog(MemoizedLogger.LogStruct log)
    {
        if (utcTimeArea is not null)
        {
            utcTimeArea.Content = log.utcTime.ToString("MMM dd hh:mm:ss.fff", CultureInfo.InvariantCulture);
        }

        if (tagArea is not null)
        {
            tagArea.Content = string.IsNullOrEmpty(log.tag) ? string.Empty : log.tag + ":";
        }

        if (messageArea is not null)
        {
            messageArea.Content = log.message?.ToString() ?? "Null";
            messageArea.Color = GetColor(log.logLevel);
        }
    }

    public static Color GetColor(LogLevel logLevel) => logLevel switch
    {
        LogLevel.Fatal or LogLevel.Error => new Color(1, 0, 0, 1),
        LogLevel.Warn => new Color(1, 0.92156863f, 0.015686275f, 1),
        LogLevel.Info => new Color(0, 1, 0, 1),
        LogLevel.Verbose => new Color(1, 1, 1, 1),
        LogLevel.Debug => new Color(0.5f, 0.5f, 0.5f, 1),
        _ => new Color(1, 1, 1, 1),
    };

    /// <summary>A line template (inactive; copies are activated): a row with the three texts, made in code.</summary>
    public static SceneObject CreateTemplate(Transform? parent = null)
    {
        var row = new SceneObject("LogLine", typeof(RectTransform));
        row.Transform.SetParent(parent, false);
        ((RectTransform)row.Transform).SizeDelta = new System.Numerics.Vector2(600, 20);
        row.AddComponent<HorizontalLayoutGroup>();
        LogLine line = row.AddComponent<LogLine>();
        line.utcTimeArea = UiFactory.CreateText(row.Transform, string.Empty, "UtcTime").GetComponent<Text>();
        line.tagArea = UiFactory.CreateText(row.Transform, string.Empty, "Tag").GetComponent<Text>();
        line.messageArea = UiFactory.CreateText(row.Transform, string.Empty, "Message").GetComponent<Text>();
        row.SetActive(false);
        return row;
    }
}
