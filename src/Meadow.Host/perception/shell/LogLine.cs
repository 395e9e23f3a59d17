/*
 * Shows one log entry as a row of three texts. CreateTemplate builds the row and stores its column
 * texts in the public fields; SetLog then fills them from an entry and takes the message colour
 * from GetColor. A text field left null is skipped, so a row with fewer columns works too.
 */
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
            // A tag "Graph" shows as "Graph:"; a null or empty tag leaves the column blank instead
            // of showing a lone colon.
            tagArea.Content = string.IsNullOrEmpty(log.tag) ? string.Empty : log.tag + ":";
        }

        if (messageArea is not null)
        {
            messageArea.Content = log.message?.ToString() ?? "Null";
            messageArea.Color = GetColor(log.logLevel);
        }
    }

    /// <summary>
    /// Fatal and Error share red, and a value outside the enum gets the same white as Verbose.
    /// </summary>
    public static Color GetColor(LogLevel logLevel) => logLevel switch
    {
        LogLevel.Fatal or LogLevel.Error => new Color(1, 0, 0, 1),
        LogLevel.Warn => new Color(1, 0.92156863f, 0.015686275f, 1),
        LogLevel.Info => new Color(0, 1, 0, 1),
        LogLevel.Verbose => new Color(1, 1, 1, 1),
        LogLevel.Debug => new Color(0.5f, 0.5f, 0.5f, 1),
        _ => new Color(1, 1, 1, 1),
    };

    /// <summary>
    /// A line template (inactive; copies are activated), made in code: time and tag in light grey columns of their own,
    /// then the message filling the rest.
    /// </summary>
    public static SceneObject CreateTemplate(Transform? parent = null)
    {
        // Created with a RectTransform because the cast below needs one.
        var row = new SceneObject("LogLine", typeof(RectTransform));
        row.Transform.SetParent(parent, false);
        ((RectTransform)row.Transform).SizeDelta = new System.Numerics.Vector2(600, LineHeight);
        HorizontalLayoutGroup layout = row.AddComponent<HorizontalLayoutGroup>();
        // Keeps spare width away from the fixed columns. In a row 600 wide, 190 + 120 and two gaps
        // of 12 take 334, which leaves 266 for the message before any padding.
        layout.ChildForceExpandWidth = false;
        layout.Spacing = 12f;
        LayoutElement height = row.AddComponent<LayoutElement>();
        (height.MinHeight, height.PreferredHeight) = (LineHeight, LineHeight);
        LogLine line = row.AddComponent<LogLine>();
        line.utcTimeArea = Column(row.Transform, "UtcTime", 190f);
        line.tagArea = Column(row.Transform, "Tag", 120f);
        line.messageArea = Column(row.Transform, "Message", -1f);
        row.SetActive(false);
        return row;
    }

    /// <summary>
    /// Serves as the row's size, minimum and preferred height, so a layout group reading either
    /// height gets the same value.
    /// </summary>
    private const float LineHeight = 24f;

    private static readonly Color s_columnColour = new(0.75f, 0.75f, 0.78f, 1f);

    /// <summary>A text of the line; a negative width takes the room left.</summary>
    private static Text Column(Transform row, string name, float width)
    {
        SceneObject obj = UiFactory.CreateText(row, string.Empty, name);
        Text text = obj.GetComponent<Text>()!;
        text.FontSize = 17;
        text.Alignment = TextAnchor.MiddleLeft;
        // Lasting for time and tag only; SetLog recolours the message by level.
        text.Color = s_columnColour;
        LayoutElement element = obj.AddComponent<LayoutElement>();
        // Width 190 gives a minimum and preferred width of 190 and no stretch; -1 sets only the
        // flexible share, and 0 still counts as fixed.
        if (width >= 0f)
        {
            (element.MinWidth, element.PreferredWidth, element.FlexibleWidth) = (width, width, 0f);
        }
        else
        {
            element.FlexibleWidth = 1f;
        }

        return text;
    }
}
