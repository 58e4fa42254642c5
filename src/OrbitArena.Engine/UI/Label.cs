using System.Globalization;
using System.Numerics;
using OrbitArena.Engine.Mathematics;

namespace OrbitArena.Engine.UI;

/// <summary>A line of text (or several, split at '\n') in one font size and colour, aligned in its rectangle.</summary>
public sealed class Label : UiGraphic
{
    private string _text = string.Empty;
    private char[]? _number;
    private int _numberLength;
    private bool _showsNumber;

    /// <summary>The text; after <see cref="SetNumber"/> the number's text (made into a string only when read here).</summary>
    public string Text
    {
        get
        {
            if (_showsNumber)
            {
                _text = new string(_number!, 0, _numberLength);
                _showsNumber = false;
            }

            return _text;
        }

        set
        {
            _text = value ?? string.Empty;
            _showsNumber = false;
        }
    }

    /// <summary>The characters drawn: the same as <see cref="Text"/>, without making a string for a number.</summary>
    public ReadOnlySpan<char> DrawnText => _showsNumber ? _number.AsSpan(0, _numberLength) : _text.AsSpan();

    /// <summary>Makes the buffer <see cref="SetNumber"/> writes into, ahead of the first number (while a panel is built).</summary>
    public void ReserveNumber() => _number ??= new char[32];

    /// <summary>
    /// Shows <paramref name="value"/> in <paramref name="format"/> with the invariant culture, written into a buffer the
    /// label keeps, so a number that changes every frame (a count-up) allocates nothing.
    /// </summary>
    public void SetNumber(long value, string format)
    {
        _number ??= new char[32];
        int written;
        while (!value.TryFormat(_number, out written, format, CultureInfo.InvariantCulture))
        {
            _number = new char[_number.Length * 2];
        }

        _numberLength = written;
        _showsNumber = true;
    }

    /// <summary>Height of the font in reference pixels.</summary>
    public float FontSize { get; set; } = 24f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public bool Bold { get; set; }

    /// <summary>Draws a drop shadow under the text.</summary>
    public bool Shadow { get; set; }

    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Shadow offset in reference pixels (x right, y up).</summary>
    public Vector2 ShadowOffset { get; set; } = new(2f, -2f);

    public float ScreenFontSize => FontSize * Scale;

    /// <summary>Horizontal placement: 0 left, 0.5 centre, 1 right.</summary>
    public float HorizontalAlign => Alignment switch
    {
        TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => 0f,
        TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => 1f,
        _ => 0.5f,
    };

    /// <summary>Vertical placement: 0 bottom, 0.5 middle, 1 top.</summary>
    public float VerticalAlign => Alignment switch
    {
        TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => 1f,
        TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => 0f,
        _ => 0.5f,
    };
}
