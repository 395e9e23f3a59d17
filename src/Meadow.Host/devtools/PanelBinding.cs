using System.Text;
using Meadow.Engine;
using Meadow.Engine.UI;

namespace Meadow.Host.DevTools;

/// <summary>
/// Names the UI elements of a panel the way its binding fields are named: the lower-case control kind, "_", the
/// object's name with spaces turned into "_"; a name that already occurred gets its 1-based position in the list
/// appended. Elements are listed depth-first in sibling order (inactive ones included), each object's components in
/// component order. <see cref="GenerateSource"/> writes the matching binding class. Main thread.
/// </summary>
public static class PanelBinding
{
    /// <summary>The control kind of <paramref name="component"/>, or null when it is not a bound UI element.</summary>
    public static string? KindOf(Component component) => component switch
    {
        Image => "image",
        RawImage => "rawimage",
        Text => "text",
        Button => "button",
        Toggle => "toggle",
        Slider => "slider",
        Dropdown => "dropdown",
        ScrollView => "scrollrect",
        Mask => "mask",
        Scrollbar => "scrollbar",
        InputField => "inputfield",
        _ => null,
    };

    /// <summary>The bound elements of the panel rooted at <paramref name="root"/>, in field order.</summary>
    public static List<PanelBindingEntry> Collect(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var entries = new List<PanelBindingEntry>();
        var used = new HashSet<string>(StringComparer.Ordinal);
        Walk(root.Transform, entries, used);
        return entries;
    }

    /// <summary>C# source of a behaviour with one field per element of <paramref name="root"/> and an <c>AddEvent</c> wiring its interactive ones.</summary>
    public static string GenerateSource(SceneObject root, string className, string namespaceName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(className);
        ArgumentException.ThrowIfNullOrWhiteSpace(namespaceName);
        List<PanelBindingEntry> entries = Collect(root);
        var code = new StringBuilder();
        code.Append("using System.Numerics;\nusing Meadow.Engine;\nusing Meadow.Engine.UI;\n\n");
        code.Append("namespace ").Append(namespaceName).Append(";\n\n");
        code.Append("public class ").Append(className).Append(" : Behaviour\n{\n");
        foreach (PanelBindingEntry e in entries)
        {
            code.Append("    public ").Append(e.Component.GetType().Name).Append("? ").Append(e.FieldName).Append(";\n");
        }

        code.Append("\n    public void AddEvent()\n    {\n");
        var handlers = new StringBuilder();
        foreach (PanelBindingEntry e in entries)
        {
            if (EventOf(e.Kind) is not (string evt, string argType))
            {
                continue;
            }

            string handler = "On" + Pascal(e.FieldName[(e.Kind.Length + 1)..]) + (e.Kind == "button" ? "Clicked" : "ValueChanged");
            code.Append("        ").Append(e.FieldName).Append("?.").Append(evt).Append(".AddListener(").Append(handler).Append(");\n");
            handlers.Append("\n    private void ").Append(handler).Append('(')
                .Append(argType.Length == 0 ? string.Empty : argType + " value").Append(")\n    {\n    }\n");
        }

        code.Append("    }\n").Append(handlers).Append("}\n");
        return code.ToString();
    }

    private static (string Event, string ArgType)? EventOf(string kind) => kind switch
    {
        "button" => ("OnClick", string.Empty),
        "toggle" => ("ValueChanged", "bool"),
        "slider" or "scrollbar" => ("ValueChanged", "float"),
        "dropdown" => ("ValueChanged", "int"),
        "scrollrect" => ("ValueChanged", "Vector2"),
        "inputfield" => ("ValueChanged", "string"),
        _ => null,
    };

    private static string Pascal(string name)
    {
        var sb = new StringBuilder(name.Length);
        bool upper = true;
        foreach (char c in name)
        {
            if (c == '_')
            {
                upper = true;
                continue;
            }

            sb.Append(upper ? char.ToUpperInvariant(c) : c);
            upper = false;
        }

        return sb.ToString();
    }

    private static void Walk(Transform node, List<PanelBindingEntry> entries, HashSet<string> used)
    {
        SceneObject obj = node.SceneObject;
        string objectName = obj.Name.Replace(' ', '_');
        foreach (Component component in obj.Components)
        {
            if (KindOf(component) is not string kind)
            {
                continue;
            }

            string name = kind + "_" + objectName;
            if (!used.Add(name))
            {
                name += (entries.Count + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                used.Add(name);
            }

            entries.Add(new PanelBindingEntry(name, kind, component));
        }

        for (int i = 0; i < node.ChildCount; i++)
        {
            Walk(node.GetChild(i), entries, used);
        }
    }
}
