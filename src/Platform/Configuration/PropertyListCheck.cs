/*
 * Inspects property list bytes and throws a FormatException when a limit or structural rule is
 * broken; a normal return is the only sign of acceptance. Check picks one of three paths from the
 * first bytes: binary, XML or the older text form. The binary path works in stages, each relying
 * on the one before: trailer, offset table, the references of each object, dictionary keys, then a
 * walk of the object graph. The XML path reads the document through once, and the text path only
 * counts bracket depth. No state is kept between calls.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using System.Xml;

namespace Platform.Configuration;

/// <summary>
/// Checks a property list before plist-cil reads it. The library trusts its input: a binary list whose array holds
/// itself, or very deep nesting, overflows the stack (which ends the process), and declared sizes it believes can
/// allocate far more than the input holds. Whatever would do that is refused here as a <see cref="FormatException"/>.
/// </summary>
internal static class PropertyListCheck
{
    /// <summary>Far above any configuration file; a larger input is refused unread.</summary>
    public const int MaxInputSize = 4 << 20;

    /// <summary>How deep arrays and dictionaries may nest.</summary>
    public const int MaxDepth = 128;

    /// <summary>How many values the list may hold once shared objects count each time they are referenced.</summary>
    public const long MaxExpandedObjects = 200_000;

    private const int TrailerSize = 32;

    /// <summary>
    /// The size test comes first because later steps convert lengths and offsets to int and
    /// allocate in proportion to the input. Empty or blank input matches neither signature, goes to
    /// the text check and passes it.
    /// </summary>
    public static void Check(byte[] data)
    {
        if (data.Length > MaxInputSize)
        {
            throw Fail($"it is larger than {MaxInputSize} bytes");
        }

        if (data.AsSpan().StartsWith("bplist"u8))
        {
            CheckBinary(data);
        }
        else if (FirstSignificantByte(data) == '<')
        {
            CheckXml(data);
        }
        else
        {
            CheckAscii(data);
        }
    }

    private static void CheckBinary(ReadOnlySpan<byte> data)
    {
        // The smallest accepted size is 41 bytes: an 8-byte header, one byte of object or table
        // data and the 32-byte trailer. Below that the trailer slices could not be taken.
        if (data.Length < 8 + 1 + TrailerSize)
        {
            throw Fail("the binary list is too short");
        }

        var trailer = data[^TrailerSize..];
        int offsetSize = trailer[6];
        int refSize = trailer[7];
        var count = BinaryPrimitives.ReadUInt64BigEndian(trailer[8..]);
        var top = BinaryPrimitives.ReadUInt64BigEndian(trailer[16..]);
        var tableOffset = BinaryPrimitives.ReadUInt64BigEndian(trailer[24..]);
        var tableEnd = (ulong)(data.Length - TrailerSize);
        if (offsetSize is < 1 or > 8 || refSize is < 1 or > 8)
        {
            throw Fail("the binary list declares impossible offset or reference sizes");
        }

        // The order of these tests matters. tableOffset must be known not to exceed tableEnd
        // before the unsigned subtraction, which would otherwise wrap, and offsetSize is already
        // known not to be 0. Dividing avoids an overflow in count * offsetSize. With tableEnd 68,
        // tableOffset 60 and 2-byte offsets, at most 4 objects fit.
        if (count == 0 || top >= count || tableOffset < 8 || tableOffset > tableEnd || count > (tableEnd - tableOffset) / (ulong)offsetSize)
        {
            throw Fail("the binary list's object table does not fit in the input");
        }

        // These casts lose nothing, since both values are now bounded by the input's length.
        var objects = (int)count;
        var end = (int)tableOffset;
        var offsets = new int[objects];
        for (var i = 0; i < objects; i++)
        {
            var offset = ReadUnsigned(data.Slice(end + (i * offsetSize), offsetSize));
            // Objects must lie after the 8-byte header and before the offset table, so reading the
            // marker byte at a stored offset stays within the input.
            if (offset < 8 || offset >= tableOffset)
            {
                throw Fail($"object {i} lies outside the list's objects");
            }

            offsets[i] = (int)offset;
        }

        var children = new int[objects][];
        for (var i = 0; i < objects; i++)
        {
            children[i] = ReadObject(data, offsets[i], end, refSize, objects, i);
        }

        // Runs after all objects are read, because a key may refer to an object later in the
        // table. A dictionary with 3 entries has 6 references, of which the first 3 are keys.
        for (var i = 0; i < objects; i++)
        {
            if (data[offsets[i]] >> 4 == 0xD)
            {
                // A dictionary's first half holds its keys, which must be strings.
                foreach (var key in children[i].AsSpan(0, children[i].Length / 2))
                {
                    if (data[offsets[key]] >> 4 is not (0x5 or 0x6))
                    {
                        throw Fail($"dictionary {i} has a key that is no string");
                    }
                }
            }
        }

        CheckGraph(children, (int)top);
    }

    /// <summary>The objects a value refers to; throws when its declared content does not fit before the offset table.</summary>
    private static int[] ReadObject(ReadOnlySpan<byte> data, int offset, int end, int refSize, int objects, int index)
    {
        var marker = data[offset];
        int info = marker & 0xF;
        var position = offset + 1;
        switch (marker >> 4)
        {
            case 0x0 when info is 0x0 or 0x8 or 0x9 or 0xF:
                return [];
            // The low half is a power of two for these kinds: 0x12 is followed by 1 << 2 = 4
            // bytes. The guards limit which sizes are accepted, and other values fall through to
            // the unknown marker error.
            case 0x1 when info <= 4:
            case 0x2 when info is 2 or 3:
            case 0x3 when info == 3:
                Need(position, 1UL << info);
                return [];
            case 0x8:
                Need(position, (ulong)info + 1);
                return [];
            case 0x4:
            case 0x5:
                Need(position, Count(data, info, ref position, end, index));
                return [];
            case 0x6:
                var chars = Count(data, info, ref position, end, index);
                // Each character takes two bytes. A count too large to double becomes the maximum
                // value, which Need refuses, instead of wrapping round to a small number that
                // would pass.
                Need(position, chars > ulong.MaxValue / 2 ? ulong.MaxValue : chars * 2);
                return [];
            case 0xA:
            case 0xB:
            case 0xC:
            case 0xD:
                var entries = Count(data, info, ref position, end, index);
                var perEntry = (ulong)refSize * (marker >> 4 == 0xD ? 2UL : 1UL);
                // Tested by division before the array is allocated, so its size is bounded by the
                // bytes present. With 20 bytes left and 2-byte references, a dictionary entry
                // takes 4 bytes, so at most 5 entries pass, giving 10 references.
                if (entries > (ulong)(end - position) / perEntry)
                {
                    throw Fail($"object {index} declares more entries than the input holds");
                }

                var refs = new int[(int)(entries * perEntry / (ulong)refSize)];
                for (var i = 0; i < refs.Length; i++)
                {
                    var target = ReadUnsigned(data.Slice(position + (i * refSize), refSize));
                    // Later passes use these numbers as indexes into offsets and children without
                    // checking them again.
                    if (target >= (ulong)objects)
                    {
                        throw Fail($"object {index} refers to object {target}, which does not exist");
                    }

                    refs[i] = (int)target;
                }

                return refs;
            default:
                throw Fail($"object {index} has the unknown marker 0x{marker:X2}");
        }

        void Need(int from, ulong bytes)
        {
            if (bytes > (ulong)(end - from))
            {
                throw Fail($"object {index} declares more bytes than the input holds");
            }
        }
    }

    /// <summary>A length: in the marker's low half, or (0xF) in the integer that follows the marker.</summary>
    private static ulong Count(ReadOnlySpan<byte> data, int info, ref int position, int end, int index)
    {
        if (info != 0xF)
        {
            return (ulong)info;
        }

        if (position >= end || data[position] >> 4 != 0x1 || (data[position] & 0xF) > 3)
        {
            throw Fail($"object {index} has a malformed length");
        }

        var size = 1 << (data[position] & 0xF);
        if (size > end - position - 1)
        {
            throw Fail($"object {index} has a malformed length");
        }

        var count = ReadUnsigned(data.Slice(position + 1, size));
        position += 1 + size;
        return count;
    }

    /// <summary>
    /// Refuses cycles, nesting deeper than <see cref="MaxDepth"/>, and sharing that expands past
    /// <see cref="MaxExpandedObjects"/>; walked with a stack of our own so the check itself cannot overflow.
    /// </summary>
    private static void CheckGraph(int[][] children, int top)
    {
        // State 0 is unseen, 1 is on the path now being walked and 2 is finished. Height and
        // expanded hold meaningful values only in state 2.
        var state = new byte[children.Length];
        var height = new int[children.Length];
        var expanded = new long[children.Length];
        var stack = new Stack<(int Node, int Next)>();
        stack.Push((top, 0));
        state[top] = 1;
        while (stack.Count > 0)
        {
            var (node, next) = stack.Pop();
            var kids = children[node];
            if (next < kids.Length)
            {
                // The node goes back with its next child index before the child is pushed, so the
                // child's whole subtree finishes before the node is popped again. Meeting a child
                // in state 1 means the path has returned to one of its own ancestors. A finished
                // child is not walked again, so shared objects cost one visit.
                stack.Push((node, next + 1));
                var kid = kids[next];
                if (state[kid] == 1)
                {
                    throw Fail($"object {kid} contains itself");
                }

                if (state[kid] == 0)
                {
                    state[kid] = 1;
                    stack.Push((kid, 0));
                }

                continue;
            }

            var deepest = 0;
            var total = 1L;
            foreach (var kid in kids)
            {
                deepest = Math.Max(deepest, height[kid]);
                // A value counts as 1 plus the totals of its children, once per reference. If each
                // array refers twice to the next, totals run 1, 3, 7, 15 and pass the limit after
                // 17 such levels. Capping at one above the limit keeps the sum from overflowing
                // and still triggers the refusal.
                total = Math.Min(total + expanded[kid], MaxExpandedObjects + 1);
            }

            // A value without children has height 1, so the limit counts the innermost value as a
            // level too.
            height[node] = deepest + 1;
            expanded[node] = total;
            state[node] = 2;
            if (height[node] > MaxDepth)
            {
                throw Fail($"it nests deeper than {MaxDepth} levels");
            }

            if (total > MaxExpandedObjects)
            {
                throw Fail($"it expands to more than {MaxExpandedObjects} values");
            }
        }
    }

    private static void CheckXml(byte[] data)
    {
        var settings = new XmlReaderSettings
        {
            // The usual DOCTYPE line is read but never fetched; entities may not grow the text.
            DtdProcessing = DtdProcessing.Parse,
            XmlResolver = null,
            MaxCharactersFromEntities = 1024,
            MaxCharactersInDocument = MaxInputSize,
        };
        try
        {
            using var stream = new MemoryStream(data, writable: false);
            using var reader = XmlReader.Create(stream, settings);
            while (reader.Read())
            {
                // plist, then one element per level; key and value elements sit one deeper than their container.
                if (reader.Depth > MaxDepth + 2)
                {
                    throw Fail($"it nests deeper than {MaxDepth} levels");
                }
            }
        }
        catch (XmlException e)
        {
            throw new FormatException($"Not a property list: {e.Message}", e);
        }
    }

    private static void CheckAscii(byte[] data)
    {
        var text = Encoding.UTF8.GetString(data);
        var depth = 0;
        var quote = '\0';
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (quote != '\0')
            {
                // Skips the character after a backslash, so an escaped quote does not end the
                // string. Brackets inside quotes are not counted.
                if (c == '\\')
                {
                    i++;
                }
                else if (c == quote)
                {
                    quote = '\0';
                }

                continue;
            }

            switch (c)
            {
                case '"' or '\'':
                    quote = c;
                    break;
                case '(' or '{' or '<':
                    if (++depth > MaxDepth)
                    {
                        throw Fail($"it nests deeper than {MaxDepth} levels");
                    }

                    break;
                case ')' or '}' or '>':
                    // Stops at 0 so that surplus closing brackets earn no credit: after ")))" the
                    // depth is still 0, whereas a count of -3 would let 131 levels through.
                    // Bracket kinds are not matched with each other.
                    depth = Math.Max(depth - 1, 0);
                    break;
            }
        }
    }

    /// <summary>
    /// Skips a UTF-8 byte order mark and leading blanks. The result is an int so that -1 can mean
    /// nothing was found without clashing with a byte value.
    /// </summary>
    private static int FirstSignificantByte(ReadOnlySpan<byte> data)
    {
        var rest = data.StartsWith("\uFEFF"u8) ? data[3..] : data;
        foreach (var b in rest)
        {
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n'))
            {
                return b;
            }
        }

        return -1;
    }

    /// <summary>
    /// Reads big-endian, so 01 2C gives 1 * 256 + 44 = 300. Callers pass at most 8 bytes; with
    /// more, the leading ones would be shifted out.
    /// </summary>
    private static ulong ReadUnsigned(ReadOnlySpan<byte> bytes)
    {
        ulong value = 0;
        foreach (var b in bytes)
        {
            value = (value << 8) | b;
        }

        return value;
    }

    /// <summary>
    /// Builds the exception without throwing it; callers write "throw Fail(...)", which lets the
    /// compiler see that the path ends there.
    /// </summary>
    private static FormatException Fail(string reason) =>
        new(string.Create(CultureInfo.InvariantCulture, $"Not a property list that can be read safely: {reason}."));
}
