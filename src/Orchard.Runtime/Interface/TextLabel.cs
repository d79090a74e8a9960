namespace Orchard.Runtime;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>A line (or lines) of text in the widget's rectangle, centred vertically.</summary>
public sealed class TextLabel : Widget
{
    private string text = string.Empty;

    public string Text
    {
        get => text;
        set
        {
            value ??= string.Empty;
            if (!string.Equals(text, value, StringComparison.Ordinal))
            {
                text = value;
                TextVersion++;
            }
        }
    }

    /// <summary>Letter height in reference units.</summary>
    public float FontSize { get; set; } = 48f;

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Draw a dark outline around the letters so they read over busy backgrounds.</summary>
    public bool Outline { get; set; }

    /// <summary>Changes whenever <see cref="Text"/> does, so a renderer can keep the encoded text until then.</summary>
    public int TextVersion { get; private set; }
}
