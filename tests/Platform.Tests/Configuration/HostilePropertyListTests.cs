/*
 * Feeds PropertyListReader damaged, cyclic, oversized or deeply nested input and expects a
 * FormatException as the only kind of failure. Binary assembles small binary lists by hand, with
 * Chain supplying nested arrays, and the Hostile table passes them, along with XML and ASCII
 * cases, to one theory. A second test guards the other side: shared objects and moderate nesting
 * must still read. The last test overwrites random bytes in a valid list and accepts either a
 * result or a FormatException.
 */
using System.Buffers.Binary;
using System.Text;
using Claunia.PropertyList;
using Platform.Configuration;

namespace Platform.Tests.Configuration;

/// <summary>Hostile or broken property lists fail with a clear format error; none may crash the process or eat memory.</summary>
public class HostilePropertyListTests
{
    /// <summary>A binary list of the given objects (each its encoded bytes), one-byte offsets and references.</summary>
    private static byte[] Binary(int top, params byte[][] objects)
    {
        var body = new List<byte>("bplist00"u8.ToArray());
        var offsets = new List<byte>();
        foreach (var o in objects)
        {
            // The offset is noted before the object's bytes are added, so it points at the
            // object's first byte; the first object starts at 8, just after the magic.
            offsets.Add((byte)body.Count);
            body.AddRange(o);
        }

        var table = body.Count;
        body.AddRange(offsets);
        // The reader finds everything from these last 32 bytes: the two sizes, then object count,
        // top object and table position as big-endian 64-bit numbers. For Binary(0, [0xA1, 0x00])
        // the object lies at 8, the table at 10 and the trailer at 11, 43 bytes in all.
        var trailer = new byte[32];
        trailer[6] = 1;
        trailer[7] = 1;
        BinaryPrimitives.WriteUInt64BigEndian(trailer.AsSpan(8), (ulong)objects.Length);
        BinaryPrimitives.WriteUInt64BigEndian(trailer.AsSpan(16), (ulong)top);
        BinaryPrimitives.WriteUInt64BigEndian(trailer.AsSpan(24), (ulong)table);
        body.AddRange(trailer);
        return [.. body];
    }

    /// <summary>Arrays numbered from <paramref name="first"/>, each holding the next one (twice, if told); the last is empty.</summary>
    private static byte[][] Chain(int n, bool twice, int first = 0) =>
        [.. Enumerable.Range(first, n).Select(i => i == first + n - 1 ? new byte[] { 0xA0 } : twice ? [0xA2, (byte)(i + 1), (byte)(i + 1)] : [0xA1, (byte)(i + 1)])];

    /// <summary>
    /// Each row pairs a label with its input. References are object indexes, so [0xA1, 0x00] as
    /// object 0 is an array whose one element is itself. In the sharing row 39 of the 40 arrays
    /// name the next one twice, so a reader that expanded each reference would reach the last array
    /// 2^39 times, although the input is tiny.
    /// </summary>
    public static TheoryData<string, byte[]> Hostile => new()
    {
        { "an array holding itself", Binary(0, [0xA1, 0x00]) },
        { "a dictionary holding itself", Binary(0, [0xD1, 0x01, 0x00], [0x51, (byte)'k']) },
        { "a cycle of two", Binary(0, [0xA1, 0x01], [0xA1, 0x00]) },
        { "deep nesting", Binary(0, Chain(200, twice: false)) },
        { "exponential sharing", Binary(0, Chain(40, twice: true)) },
        { "a huge data length", Binary(0, [0x4F, 0x13, 0x7F, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF]) },
        { "a huge array", Binary(0, [0xAF, 0x12, 0x0F, 0xFF, 0xFF, 0xFF]) },
        { "a reference past the end", Binary(0, [0xA1, 0x05]) },
        { "a key that is no string", Binary(0, [0xD1, 0x01, 0x01], [0x10, 0x01]) },
        { "an unknown marker", Binary(0, [0x70]) },
        { "a top object past the end", Binary(3, [0x09]) },
        { "deep XML", Encoding.UTF8.GetBytes("<plist>" + string.Concat(Enumerable.Repeat("<array>", 5000)) + string.Concat(Enumerable.Repeat("</array>", 5000)) + "</plist>") },
        { "XML entity expansion", Encoding.UTF8.GetBytes("<?xml version=\"1.0\"?><!DOCTYPE plist [<!ENTITY a \"aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\">]><plist><string>&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;</string></plist>") },
        { "deep ASCII", Encoding.UTF8.GetBytes(new string('(', 100_000)) },
        { "too large", new byte[PropertyListCheck.MaxInputSize + 1] },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void HostileInput_IsAFormatError(string what, byte[] data)
    {
        // Assert.Throws wants exactly FormatException, so a derived type fails too; the label is
        // printed if the message turns out empty.
        var error = Assert.Throws<FormatException>(() => PropertyListReader.ReadDictionary(data));
        Assert.False(string.IsNullOrEmpty(error.Message), what);
    }

    [Fact]
    public void SharingWithoutACycle_AndSmallNesting_StillRead()
    {
        // {"a": [x, x], "b": x} with x = ["s"]: shared, not cyclic.
        var data = Binary(
            0,
            [0xD2, 0x01, 0x02, 0x03, 0x04],
            [0x51, (byte)'a'],
            [0x51, (byte)'b'],
            [0xA2, 0x04, 0x04],
            [0xA1, 0x05],
            [0x51, (byte)'s']);

        // Object 4 is reached three times, twice through the array in object 3 and once directly,
        // so a cycle check must look at the current path and not at all objects seen so far.
        var dictionary = PropertyListReader.ReadDictionary(data)!;

        Assert.Equal("""[["s"],["s"]]""", dictionary["a"]);
        Assert.Equal("""["s"]""", dictionary["b"]);
        // The dictionary is object 0 and its key object 1, so the chain is numbered from 2 to
        // match its references. A depth limit has to leave room for these 100 arrays inside the
        // dictionary.
        byte[][] nested = [[0xD1, 0x01, 0x02], [0x51, (byte)'k'], .. Chain(100, twice: false, first: 2)];
        Assert.StartsWith("[[[[", PropertyListReader.ReadDictionary(Binary(0, nested))!["k"], StringComparison.Ordinal);
    }

    [Fact]
    public void MangledBinaryLists_FailOnlyWithAFormatError()
    {
        var sample = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Configuration", "AndroidConfiguration.plist"));
        var binary = BinaryPropertyListWriter.WriteToArray(PropertyListReader.ReadDictionary(sample)!.Raw);
        // The fixed seed repeats the same edits on each run, so a failing round can be reproduced.
        var random = new Random(18);
        for (var round = 0; round < 3000; round++)
        {
            var copy = (byte[])binary.Clone();
            for (var edits = random.Next(1, 4); edits > 0; edits--)
            {
                // Starting at 8 keeps the magic whole, so the data still counts as a binary list,
                // while objects, offset table and trailer can all be hit. One to three edits are
                // made per round, and two may land on the same byte.
                copy[random.Next(8, copy.Length)] = (byte)random.Next(256);
            }

            try
            {
                // The result is ignored because some edits leave a readable list; an exception of
                // another type escapes the catch and fails the test.
                PropertyListReader.ReadDictionary(copy);
            }
            catch (FormatException)
            {
            }
        }
    }
}
