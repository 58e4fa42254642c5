using System.Buffers.Binary;
using System.Formats.Nrbf;
using System.Text;

namespace OrbitArena.Core;

/// <summary>What reading a save file's bytes gave.</summary>
internal enum PlayerDataReadStatus
{
    /// <summary>A player record was read.</summary>
    Read,

    /// <summary>A well-formed file whose root object is something other than a player record.</summary>
    OtherRoot,

    /// <summary>The bytes could not be decoded at all (empty, truncated, damaged, another layout).</summary>
    Undecodable,

    /// <summary>A player record with values no game writes: a level below 1 or coins below 0.</summary>
    OutOfRange,
}

/// <summary>
/// The save file's byte layout: one class record "PlayerData" with two int32 members, as the .NET remoting binary
/// format writes it (149 bytes). Writing is done by hand, byte for byte; reading goes through the safe NRBF
/// decoder, which only parses records and never creates objects of the types named in the file.
/// </summary>
internal static class PlayerDataFile
{
    public const int Length = 149;

    /// <summary>Files larger than this are not a save of ours; they are not read into memory.</summary>
    public const int MaxReadLength = 1 << 20;

    public const string ClassName = "PlayerData";
    public const string LibraryName = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string UnlockedLevelMember = "unlockedLevel";
    public const string CoinMember = "coin";

    private const byte SerializedStreamHeader = 0x00;
    private const byte ClassWithMembersAndTypes = 0x05;
    private const byte MessageEnd = 0x0B;
    private const byte BinaryLibrary = 0x0C;
    private const byte BinaryTypePrimitive = 0x00;
    private const byte PrimitiveInt32 = 0x08;
    private const int RootId = 1;
    private const int LibraryId = 2;

    public static byte[] Encode(PlayerData data)
    {
        var bytes = new byte[Length];
        Encode(data, bytes);
        return bytes;
    }

    /// <summary>Writes the save record of <paramref name="data"/> into <paramref name="bytes"/>, exactly <see cref="Length"/> long.</summary>
    public static void Encode(PlayerData data, Span<byte> bytes)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (bytes.Length != Length)
        {
            throw new ArgumentException($"A save record is {Length} bytes, not {bytes.Length}.", nameof(bytes));
        }

        var w = new Writer(bytes);
        w.Byte(SerializedStreamHeader);
        w.Int32(RootId);
        w.Int32(-1);
        w.Int32(1);
        w.Int32(0);
        w.Byte(BinaryLibrary);
        w.Int32(LibraryId);
        w.String(LibraryName);
        w.Byte(ClassWithMembersAndTypes);
        w.Int32(RootId);
        w.String(ClassName);
        w.Int32(2);
        w.String(UnlockedLevelMember);
        w.String(CoinMember);
        w.Byte(BinaryTypePrimitive);
        w.Byte(BinaryTypePrimitive);
        w.Byte(PrimitiveInt32);
        w.Byte(PrimitiveInt32);
        w.Int32(LibraryId);
        w.Int32(data.unlockedLevel);
        w.Int32(data.coin);
        w.Byte(MessageEnd);
        if (w.Position != Length)
        {
            throw new InvalidOperationException($"Save record came out {w.Position} bytes long instead of {Length}.");
        }
    }

    /// <summary>Reads a save file's bytes. Never throws: anything the decoder refuses is <see cref="PlayerDataReadStatus.Undecodable"/>.</summary>
    public static PlayerDataReadStatus TryDecode(byte[] bytes, out PlayerData? data, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        data = null;
        problem = null;
        SerializationRecord root;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            root = NrbfDecoder.Decode(stream);
        }
        catch (Exception ex)
        {
            problem = $"{ex.GetType().Name}: {ex.Message}";
            return PlayerDataReadStatus.Undecodable;
        }

        if (root is not ClassRecord record || !IsPlayerData(record))
        {
            problem = "the root object is not a PlayerData record";
            return PlayerDataReadStatus.OtherRoot;
        }

        // The members are taken by name, wherever they stand; both must be plain int32 values.
        if (!TryGetInt32(record, UnlockedLevelMember, out int unlockedLevel) || !TryGetInt32(record, CoinMember, out int coin))
        {
            problem = $"the PlayerData record lacks the int32 members '{UnlockedLevelMember}' and '{CoinMember}'";
            return PlayerDataReadStatus.Undecodable;
        }

        if (unlockedLevel < 1 || coin < 0)
        {
            problem = $"it holds {UnlockedLevelMember} {unlockedLevel} and {CoinMember} {coin}, values no game writes";
            return PlayerDataReadStatus.OutOfRange;
        }

        data = new PlayerData { unlockedLevel = unlockedLevel, coin = coin };
        return PlayerDataReadStatus.Read;
    }

    private static bool IsPlayerData(ClassRecord record)
    {
        try
        {
            return record.TypeName.FullName == ClassName;
        }
        catch (Exception)
        {
            return false;
        }
    }

    private static bool TryGetInt32(ClassRecord record, string member, out int value)
    {
        value = 0;
        try
        {
            if (!record.HasMember(member) || record.GetRawValue(member) is not int v)
            {
                return false;
            }

            value = v;
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    private ref struct Writer
    {
        private readonly Span<byte> _buffer;

        public Writer(Span<byte> buffer)
        {
            _buffer = buffer;
            Position = 0;
        }

        public int Position { get; private set; }

        public void Byte(byte value) => _buffer[Position++] = value;

        public void Int32(int value)
        {
            BinaryPrimitives.WriteInt32LittleEndian(_buffer[Position..], value);
            Position += 4;
        }

        /// <summary>A length-prefixed UTF-8 string; every string of this record is shorter than 128 bytes, so the 7-bit length is one byte.</summary>
        public void String(string value)
        {
            int count = Encoding.UTF8.GetByteCount(value);
            if (count > 127)
            {
                throw new ArgumentOutOfRangeException(nameof(value), "Strings of the save record are shorter than 128 bytes.");
            }

            Byte((byte)count);
            Position += Encoding.UTF8.GetBytes(value, _buffer[Position..]);
        }
    }
}
