using System.Globalization;
using System.Numerics;
using System.Text;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.UI;

/// <summary>
/// One line of text in its rectangle. The text is kept encoded as UTF-8 and encoded again only when it changes,
/// so drawing a label every frame costs no allocation.
/// </summary>
public sealed class Label : Graphic
{
    [Designer]
    private string text = string.Empty;

    private byte[] utf8 = [0];
    private int utf8Length;
    private bool encoded;

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => text;
        set
        {
            value ??= string.Empty;
            if (string.Equals(value, text, StringComparison.Ordinal))
            {
                return;
            }

            text = value;
            encoded = false;
        }
    }

    /// <summary>
    /// Shows a number in a .NET number format (such as "000"), making a new string only when the shown text
    /// changes, so a counter set every frame costs nothing while its value stands still.
    /// </summary>
    public void SetNumber(int value, string format)
    {
        Span<char> buffer = stackalloc char[64];
        if (!value.TryFormat(buffer, out var length, format, CultureInfo.InvariantCulture))
        {
            Text = value.ToString(format, CultureInfo.InvariantCulture);
            return;
        }

        SetText(buffer[..length]);
    }

    /// <summary>Shows text made in a buffer, making a string of it only when it differs from the text shown.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (!value.SequenceEqual(text))
        {
            Text = new string(value);
        }
    }

    /// <summary>Height of a line in canvas units.</summary>
    [field: Designer]
    public float FontSize { get; set; } = 48f;

    [field: Designer]
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>A rim around the letters, so light text reads over a busy scene; no rim while its width is 0.</summary>
    [field: Designer]
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>The rim's thickness in canvas units.</summary>
    [field: Designer]
    public float OutlineWidth { get; set; }

    /// <summary>A copy of the text drawn behind it; none while it is clear.</summary>
    [field: Designer]
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Where the shadow falls from the text, in canvas units (x right, y up).</summary>
    [field: Designer]
    public Vector2 ShadowOffset { get; set; } = new(0f, -6f);

    /// <summary>Grows each time the text changes, so drawing code can keep its measurements until then.</summary>
    public int TextVersion { get; private set; }

    /// <summary>The drawing backend's width of the text per unit of font size, for <see cref="MeasuredVersion"/>.</summary>
    internal float MeasuredWidth { get; set; }

    internal int MeasuredVersion { get; set; } = -1;

    /// <summary>The text as UTF-8 bytes followed by a zero byte.</summary>
    public ReadOnlySpan<byte> Utf8Text
    {
        get
        {
            if (!encoded)
            {
                Encode();
            }

            return utf8.AsSpan(0, utf8Length + 1);
        }
    }

    private void Encode()
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (utf8.Length < needed)
        {
            utf8 = new byte[Math.Max(needed, utf8.Length * 2)];
        }

        utf8Length = Encoding.UTF8.GetBytes(text, utf8);
        utf8[utf8Length] = 0;
        encoded = true;
        TextVersion++;
    }
}
