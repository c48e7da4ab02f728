namespace Dogfight.Platform.Core;

/// <summary>
/// The text of a label or text element. It can be set from a string or, without allocating,
/// from characters formatted into a span (read-outs that change every frame); a string is only
/// made when someone asks for <see cref="Text"/>.
/// </summary>
public sealed class TextBuffer
{
    private string _string = "";
    private char[] _chars = new char[32];
    private int _length;
    private bool _stringStale;

    /// <summary>Bumped whenever the characters change.</summary>
    public int Version { get; private set; }

    /// <summary>The text as a string (made on demand after <see cref="Set(ReadOnlySpan{char})"/>).</summary>
    public string Text
    {
        get
        {
            if (_stringStale)
            {
                _string = new string(_chars, 0, _length);
                _stringStale = false;
            }
            return _string;
        }
        set
        {
            value ??= "";
            if (!_stringStale && ReferenceEquals(value, _string)) return;
            _string = value;
            _stringStale = false;
            Version++;
        }
    }

    /// <summary>The characters, without making a string.</summary>
    public ReadOnlySpan<char> Chars => _stringStale ? _chars.AsSpan(0, _length) : _string.AsSpan();

    /// <summary>Sets the text from characters; nothing is allocated when it fits the buffer, and nothing changes when the text is the same.</summary>
    public void Set(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(Chars)) return;
        if (_chars.Length < text.Length) _chars = new char[System.Math.Max(text.Length, _chars.Length * 2)];
        text.CopyTo(_chars);
        _length = text.Length;
        _stringStale = true;
        Version++;
    }
}
