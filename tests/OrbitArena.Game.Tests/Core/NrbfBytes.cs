/*
 * Writes small binary payloads byte by byte, without the game's own encoder, so that the loader
 * can be tested against input the encoder would not produce. Class and RootString put down a
 * header, their records and an end byte. Int32 and Int64 make the member tuples that Class takes,
 * and Int and Str encode the numbers and texts.
 */
using System.Text;

namespace OrbitArena.Game.Tests.Core;

/// <summary>Builds remoting binary format payloads by hand, for files the game must or must not accept.</summary>
internal static class NrbfBytes
{
    public const string UnityLibrary = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>One class record with primitive members (primitive type code, little-endian value bytes).</summary>
    public static byte[] Class(string className, string library, params (string Name, byte Type, byte[] Value)[] members)
    {
        var b = new List<byte>();
        b.Add(0x00);
        b.AddRange(Int(1));
        b.AddRange(Int(-1));
        b.AddRange(Int(1));
        b.AddRange(Int(0));
        b.Add(0x0C);
        b.AddRange(Int(2));
        b.AddRange(Str(library));
        b.Add(0x05);
        b.AddRange(Int(1));
        b.AddRange(Str(className));
        b.AddRange(Int(members.Length));
        // Members are written in columns, not one after another: first the names, then a byte per
        // member for the kind, then the primitive types, and the values last, after the library
        // id. The loops must keep this order and the same member order.
        foreach (var m in members)
        {
            b.AddRange(Str(m.Name));
        }

        foreach (var _ in members)
        {
            b.Add(0x00);
        }

        foreach (var m in members)
        {
            b.Add(m.Type);
        }

        // Must equal the id given to the library record above, since it ties the class to that
        // library.
        b.AddRange(Int(2));
        foreach (var m in members)
        {
            b.AddRange(m.Value);
        }

        b.Add(0x0B);
        return [.. b];
    }

    public static (string, byte, byte[]) Int32(string name, int value) => (name, 0x08, Int(value));

    public static (string, byte, byte[]) Int64(string name, long value) => (name, 0x09, BitConverter.GetBytes(value));

    /// <summary>A payload whose root is a string, not a class.</summary>
    public static byte[] RootString(string text)
    {
        var b = new List<byte> { 0x00 };
        b.AddRange(Int(1));
        b.AddRange(Int(-1));
        b.AddRange(Int(1));
        b.AddRange(Int(0));
        b.Add(0x06);
        b.AddRange(Int(1));
        b.AddRange(Str(text));
        b.Add(0x0B);
        return [.. b];
    }

    public static byte[] Int(int v) => BitConverter.GetBytes(v);

    /// <summary>
    /// The length goes into a single byte, which this format reads as a complete length only up to
    /// 127. Longer texts would need more length bytes, so keep names and library strings within
    /// that.
    /// </summary>
    private static byte[] Str(string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        return [(byte)bytes.Length, .. bytes];
    }
}
