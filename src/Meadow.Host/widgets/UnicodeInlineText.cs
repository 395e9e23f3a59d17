// UI widgets: components placed on UI objects by scenes; nothing in the host calls them directly.
//   UnicodeInlineText       a text that stores "\uXXXX" escapes and draws the characters they name
//   IgnoreMouseInputModule  an event-system input module driven by axes and buttons only (no pointer)
//   UITessellator           a mesh effect that splits every triangle of a UI graphic into 4^Level triangles
//   BookUI, PageSelector    a book of UI pages turned by a page shader, with selectables as page buttons
// They build on the engine UI (Meadow.Engine.UI) and read input and time from the player they run in.
using System.Globalization;
using System.Text.RegularExpressions;
using Meadow.Engine.UI;

/// <summary>
/// A UI text whose stored string keeps escapes of the form backslash, "u", letters or digits; only the drawn
/// glyphs show the characters they name (the low 16 bits of the hexadecimal value, as one UTF-16 code unit).
/// Layout sizes and <see cref="Text.Content"/> keep the escapes. A run that is not hexadecimal or does not fit in
/// 32 bits is drawn unchanged. Main thread, in the UI pass.
/// </summary>
public class UnicodeInlineText : Text
{
    // Greedy on purpose: "\u0041BC" names U+41BC, not "A" followed by "BC". The pattern is linear, so a long or
    // hostile text cannot make it backtrack.
    private readonly Regex _regexp = new(@"\\u(?<Value>[a-zA-Z0-9]+)", RegexOptions.CultureInvariant);
    private bool _disableDirty;

    /// <summary>The text as drawn: every escape replaced by its code unit.</summary>
    internal string DecodedContent => Decode(Content);

    public override void SetLayoutDirty()
    {
        if (!_disableDirty)
        {
            base.SetLayoutDirty();
        }
    }

    public override void SetVerticesDirty()
    {
        if (!_disableDirty)
        {
            base.SetVerticesDirty();
        }
    }

    public override void SetMaterialDirty()
    {
        if (!_disableDirty)
        {
            base.SetMaterialDirty();
        }
    }

    /// <summary>Builds the mesh from the decoded text, then puts the stored text back without raising dirty marks.</summary>
    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        string stored = Content;
        _disableDirty = true;
        try
        {
            Content = Decode(stored);
            base.OnPopulateMesh(mesh);
        }
        finally
        {
            // Restored even when the build throws, so the stored text and the dirty marks never stay swapped.
            Content = stored;
            _disableDirty = false;
        }
    }

    private string Decode(string value)
    {
        if (value.IndexOf('\\', StringComparison.Ordinal) < 0)
        {
            return value;
        }

        return _regexp.Replace(value, static match =>
        {
            string digits = match.Groups["Value"].Value;
            if (!uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint code))
            {
                return match.Value;
            }

            // A surrogate half comes out as it is named; the text draws an unpaired one as the replacement glyph.
            return ((char)(code & 0xFFFF)).ToString();
        });
    }
}
