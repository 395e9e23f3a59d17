namespace Meadow.Engine.UI;

/// <summary>One option of a <see cref="Dropdown"/>: its text (and, optionally, an image sprite).</summary>
public sealed class DropdownOption : IInstanceCopy
{
    public DropdownOption()
    {
    }

    public DropdownOption(string text)
    {
        Text = text;
    }

    public string Text { get; set; } = string.Empty;

    public Graphics.Sprite? Image { get; set; }

    public object CopyForInstance(Func<object?, object?> remap) => new DropdownOption(Text) { Image = Image };
}
