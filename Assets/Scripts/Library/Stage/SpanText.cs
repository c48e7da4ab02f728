using System.Globalization;

namespace Dogfight;

/// <summary>Writes read-outs into a character buffer without allocating (for text that changes every frame).</summary>
public ref struct SpanText
{
    private readonly Span<char> _buffer;

    /// <summary>Starts writing at the beginning of a buffer.</summary>
    public SpanText(Span<char> buffer)
    {
        _buffer = buffer;
        Length = 0;
    }

    /// <summary>Characters written.</summary>
    public int Length { get; private set; }

    /// <summary>What was written.</summary>
    public readonly ReadOnlySpan<char> Text => _buffer[..Length];

    /// <summary>Adds text (cut short at the end of the buffer).</summary>
    public SpanText Add(ReadOnlySpan<char> text)
    {
        int n = System.Math.Min(text.Length, _buffer.Length - Length);
        text[..n].CopyTo(_buffer[Length..]);
        Length += n;
        return this;
    }

    /// <summary>Adds a whole number.</summary>
    public SpanText Add(int value)
    {
        if (value.TryFormat(_buffer[Length..], out int n, default, CultureInfo.InvariantCulture)) Length += n;
        return this;
    }

    /// <summary>Adds a number with a format such as "0.00".</summary>
    public SpanText Add(float value, string format)
    {
        if (value.TryFormat(_buffer[Length..], out int n, format, CultureInfo.InvariantCulture)) Length += n;
        return this;
    }
}
