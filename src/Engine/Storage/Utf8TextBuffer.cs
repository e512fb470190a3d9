using System.Globalization;
using System.Text;

namespace Trailblaze.Engine.Storage;

/// <summary>
/// The text of a profile file, built straight into UTF-8 bytes and kept between saves: a save point during
/// play makes no strings and no char copy of the text, and the buffer only grows when a file outgrows it.
/// Numbers and dates come out in the invariant form whatever the machine's culture.
/// </summary>
public sealed class Utf8TextBuffer
{
    private byte[] _bytes;
    private int _length;

    public Utf8TextBuffer(int capacity = 4096) => _bytes = new byte[Math.Max(16, capacity)];

    /// <summary>The text so far.</summary>
    public ReadOnlySpan<byte> Bytes => new(_bytes, 0, _length);

    public Utf8TextBuffer Clear()
    {
        _length = 0;
        return this;
    }

    public Utf8TextBuffer Append(string? text)
    {
        if (string.IsNullOrEmpty(text)) return this;
        Room(Encoding.UTF8.GetMaxByteCount(text.Length));
        _length += Encoding.UTF8.GetBytes(text, _bytes.AsSpan(_length));
        return this;
    }

    public Utf8TextBuffer Append(char c)
    {
        if (c < 0x80)
        {
            Room(1);
            _bytes[_length++] = (byte)c;
            return this;
        }
        Span<char> one = stackalloc char[1];
        one[0] = c;
        Room(Encoding.UTF8.GetMaxByteCount(1));
        _length += Encoding.UTF8.GetBytes(one, _bytes.AsSpan(_length));
        return this;
    }

    public Utf8TextBuffer Append(long value)
    {
        Room(20);
        value.TryFormat(_bytes.AsSpan(_length), out int n, default, CultureInfo.InvariantCulture);
        _length += n;
        return this;
    }

    /// <summary>The day as yyyy-MM-dd (by hand: the culture's date formatting allocates the first time it runs).</summary>
    public Utf8TextBuffer Append(DateOnly day)
    {
        Room(10);
        Digits(day.Year, 4);
        _bytes[_length++] = (byte)'-';
        Digits(day.Month, 2);
        _bytes[_length++] = (byte)'-';
        Digits(day.Day, 2);
        return this;
    }

    private void Digits(int value, int count)
    {
        for (int i = count - 1; i >= 0; i--)
        {
            _bytes[_length + i] = (byte)('0' + value % 10);
            value /= 10;
        }
        _length += count;
    }

    private void Room(int more)
    {
        if (_length + more <= _bytes.Length) return;
        Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, _length + more));
    }
}
