/*
 * Keeps a replay's header entries in a list and turns them into and back from the byte block that
 * ReplayWriter stores and ReplayReader parses. Text, numbers and flags go through SetBytes as
 * UTF-8 text, and the typed getters parse that text again. Encode and Decode must agree on the
 * layout byte for byte. The block carries no checksum itself: ReplayReader compares the one stored
 * after it before calling Decode.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace OrbitArena.Engine.Hosting;

/// <summary>
/// What a replay starts from, as named entries in the order they were set: the versions and hashes a player checks
/// before playing, the seed and options of the run, and whole files (a save) as bytes.
/// </summary>
public sealed class ReplayHeader
{
    private const int MaxEntries = 1024;
    private readonly List<KeyValuePair<string, byte[]>> _entries = [];

    public IEnumerable<string> Keys => _entries.Select(e => e.Key);

    /// <summary>
    /// Keeps the array itself, not a copy, so a later change to it by the caller shows up in
    /// Encode.
    /// </summary>
    public void SetBytes(string key, byte[] value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(value);
        // Encode stores the key's length in a single byte, so the limit counts UTF-8 bytes, not
        // characters.
        if (Encoding.UTF8.GetByteCount(key) > byte.MaxValue)
        {
            throw new ArgumentException("a header key is at most 255 bytes", nameof(key));
        }

        int at = _entries.FindIndex(e => e.Key == key);
        if (at >= 0)
        {
            // Setting a key again keeps its first position in the order.
            _entries[at] = new(key, value);
        }
        else
        {
            _entries.Add(new(key, value));
        }
    }

    public void Set(string key, string value) => SetBytes(key, Encoding.UTF8.GetBytes(value));

    public void Set(string key, long value) => Set(key, value.ToString(CultureInfo.InvariantCulture));

    public void Set(string key, bool value) => Set(key, value ? "true" : "false");

    public byte[]? GetBytes(string key)
    {
        foreach (var entry in _entries)
        {
            if (entry.Key == key)
            {
                return entry.Value;
            }
        }

        return null;
    }

    public string? Get(string key) => GetBytes(key) is { } bytes ? Encoding.UTF8.GetString(bytes) : null;

    /// <summary>The whole number under <paramref name="key"/>; null when it is missing.</summary>
    /// <exception cref="ReplayFormatException">The entry is there but holds no whole number.</exception>
    public long? GetLong(string key)
    {
        string? text = Get(key);
        if (text is null)
        {
            return null;
        }

        return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value)
            ? value
            : throw new ReplayFormatException($"damaged header: '{key}' is no number");
    }

    /// <summary>
    /// A missing entry reads as false, as does any text but exactly "true".
    /// </summary>
    public bool GetBool(string key) => Get(key) == "true";

    /// <summary>
    /// Layout: a 16-bit entry count, then per entry a one-byte key length, the key, a 32-bit value
    /// length and the value. A lone "seed" entry holding "42" takes 2 + 1 + 4 + 4 + 2 = 13 bytes.
    /// </summary>
    internal byte[] Encode()
    {
        using var stream = new MemoryStream();
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteUInt16LittleEndian(number, (ushort)_entries.Count);
        stream.Write(number[..2]);
        foreach (var (key, value) in _entries)
        {
            byte[] name = Encoding.UTF8.GetBytes(key);
            stream.WriteByte((byte)name.Length);
            stream.Write(name);
            BinaryPrimitives.WriteInt32LittleEndian(number, value.Length);
            stream.Write(number);
            stream.Write(value);
        }

        return stream.ToArray();
    }

    internal static ReplayHeader Decode(ReadOnlySpan<byte> bytes)
    {
        var header = new ReplayHeader();
        int at = 0;
        int count = ReadUInt16(bytes, ref at);
        if (count > MaxEntries)
        {
            throw new ReplayFormatException("damaged header: too many entries");
        }

        for (int i = 0; i < count; i++)
        {
            int keyLength = Need(bytes, at, 1)[0];
            at++;
            string key = Encoding.UTF8.GetString(Need(bytes, at, keyLength));
            at += keyLength;
            int length = BinaryPrimitives.ReadInt32LittleEndian(Need(bytes, at, 4));
            at += 4;
            // Must come before Need, whose upper-bound test a negative length would pass, leaving
            // Slice to throw another exception type.
            if (length < 0)
            {
                throw new ReplayFormatException("damaged header: an entry of negative length");
            }

            // SetBytes refuses an empty key, so one read from the block is stored as "?".
            header.SetBytes(key.Length == 0 ? "?" : key, Need(bytes, at, length).ToArray());
            at += length;
        }

        return at == bytes.Length ? header : throw new ReplayFormatException("damaged header: bytes after the last entry");
    }

    private static int ReadUInt16(ReadOnlySpan<byte> bytes, ref int at)
    {
        int value = BinaryPrimitives.ReadUInt16LittleEndian(Need(bytes, at, 2));
        at += 2;
        return value;
    }

    /// <summary>
    /// Subtracting keeps a huge length from overflowing, as at + length could; Decode never moves
    /// at past the end.
    /// </summary>
    private static ReadOnlySpan<byte> Need(ReadOnlySpan<byte> bytes, int at, int length) =>
        length <= bytes.Length - at ? bytes.Slice(at, length) : throw new ReplayFormatException("damaged header: an entry runs past its end");
}
