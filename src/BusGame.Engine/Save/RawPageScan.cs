/*
 * Reads the file as plain bytes in SQLite's page layout, with no SQLite connection, so a broken
 * schema does not matter. PrefsRows cuts the file into pages and follows each leaf's cell
 * pointers; Record decodes one cell, using Varint for the sizes and type codes and Value for the
 * columns. Varint and Value move the caller's offset forward by ref, so calls must follow the byte
 * order of the record. A cell that fails a check is skipped and the scan goes on.
 */
using System.Buffers.Binary;
using System.Text;

namespace BusGame.Engine;

/// <summary>
/// The last way into a save whose schema is gone (its first page overwritten): every table leaf page
/// of the file is read by hand, and each record shaped like a prefs row (text key, a kind of "int",
/// "float" or "string", a value of that kind) is taken. Records spilling onto overflow pages are skipped:
/// saved values are small.
/// </summary>
internal static class RawPageScan
{
    public static List<SaveStore.SalvagedRow> PrefsRows(string path)
    {
        var rows = new List<SaveStore.SalvagedRow>();
        byte[] file;
        try
        {
            var info = new FileInfo(path);
            // A missing, oversized or unreadable file gives an empty list, which recovery treats
            // as nothing salvaged.
            if (!info.Exists || info.Length > 64L * 1024 * 1024) return rows;
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return rows;
        }
        // The page size is big-endian, so 0x10 0x00 gives 4096; a stored 1 means 65536, which two
        // bytes cannot hold. The header may itself be damaged, so anything but a power of two from
        // 512 up falls back to 4096.
        int pageSize = file.Length >= 18 ? (file[16] << 8) | file[17] : 0;
        if (pageSize == 1) pageSize = 65536;
        if (pageSize < 512 || (pageSize & (pageSize - 1)) != 0) pageSize = 4096;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int start = 0; start + pageSize <= file.Length; start += pageSize)
        {
            var page = file.AsSpan(start, pageSize);
            // The first page carries the 100-byte database header before its own page header.
            int header = start == 0 ? 100 : 0;
            if (page[header] != 0x0D) continue; // a table leaf
            int cells = BinaryPrimitives.ReadUInt16BigEndian(page[(header + 3)..]);
            // The count may be garbage, so the pointer array is also bounded by the page end.
            for (int c = 0; c < cells && header + 8 + 2 * c + 2 <= pageSize; c++)
            {
                int at = BinaryPrimitives.ReadUInt16BigEndian(page[(header + 8 + 2 * c)..]);
                if (at < header + 8 || at >= pageSize) continue;
                // When a key turns up twice, the copy nearest the start of the file wins.
                if (Record(page, at) is { } row && seen.Add(row.Key)) rows.Add(row);
            }
        }
        return rows;
    }

    private static SaveStore.SalvagedRow? Record(ReadOnlySpan<byte> page, int at)
    {
        // A cell opens with its payload size and rowid; the rowid is only stepped over.
        if (!Varint(page, ref at, out long payload) || !Varint(page, ref at, out _)) return null;
        if (payload <= 0 || at + payload > page.Length) return null; // overflowing, or not a record
        var record = page.Slice(at, (int)payload);
        int pos = 0;
        // Three columns need at least four header bytes: the header's own size and one type code
        // each.
        if (!Varint(record, ref pos, out long headerSize) || headerSize < 4 || headerSize > record.Length) return null;
        var types = new List<long>(3);
        while (pos < headerSize)
        {
            if (!Varint(record, ref pos, out long t)) return null;
            types.Add(t);
        }
        if (types.Count != 3) return null;
        int body = (int)headerSize;
        var values = new object?[3];
        for (int i = 0; i < 3; i++)
        {
            if (!Value(record, ref body, types[i], out values[i])) return null;
        }
        if (values[0] is not string key || values[1] is not string kind) return null;
        // A NULL or blob value matches no kind, so its row is dropped.
        bool fits = kind switch
        {
            SaveStore.KindInt => values[2] is long,
            SaveStore.KindFloat => values[2] is double or long,
            SaveStore.KindString => values[2] is string,
            _ => false,
        };
        return fits ? new SaveStore.SalvagedRow(key, kind, values[2]) : null;
    }

    private static bool Value(ReadOnlySpan<byte> r, ref int at, long type, out object? value)
    {
        value = null;
        // Text of n bytes has type 13 + 2n, so type 23 is 5 bytes; 10 and 11 are refused.
        int size = type switch
        {
            0 or 8 or 9 => 0,
            >= 1 and <= 4 => (int)type,
            5 => 6,
            6 or 7 => 8,
            >= 12 => (int)((type - (type % 2 == 0 ? 12 : 13)) / 2),
            _ => -1,
        };
        if (size < 0 || at + size > r.Length) return false;
        var b = r.Slice(at, size);
        at += size;
        switch (type)
        {
            case 0: return true;
            case 8: value = 0L; return true;
            case 9: value = 1L; return true;
            case 7: value = BitConverter.Int64BitsToDouble(BinaryPrimitives.ReadInt64BigEndian(b)); return true;
            case >= 1 and <= 6:
                // The signed first byte carries the sign: FF FE becomes -1, then -2.
                long v = (sbyte)b[0];
                for (int i = 1; i < size; i++) v = (v << 8) | b[i];
                value = v;
                return true;
            case >= 13 when type % 2 == 1:
                try
                {
                    // Strict decoding throws on invalid UTF-8, so a damaged string is rejected,
                    // not altered.
                    value = new UTF8Encoding(false, true).GetString(b);
                    return true;
                }
                catch (DecoderFallbackException)
                {
                    return false;
                }
            default:
                value = b.ToArray();
                return true;
        }
    }

    /// <summary>
    /// Seven bits per byte, high bit meaning more follow: 81 01 gives 129. A ninth byte adds all
    /// eight bits.
    /// </summary>
    private static bool Varint(ReadOnlySpan<byte> s, ref int at, out long value)
    {
        value = 0;
        for (int i = 0; i < 9; i++)
        {
            if (at >= s.Length) return false;
            byte b = s[at++];
            if (i == 8)
            {
                value = (value << 8) | b;
                return true;
            }
            value = (value << 7) | (long)(b & 0x7F);
            if ((b & 0x80) == 0) return true;
        }
        return true;
    }
}
