using System;
using System.Collections.Generic;
using System.Text;

namespace Skydrop.Engine;

/// <summary>
/// Reads whatever rows of the settings table still make sense out of a damaged store file, without SQLite: a
/// tolerant walk over every page of the file (and the frames of its write-ahead log), picking out the b-tree
/// cells whose record has the table's shape — a text key, a kind of 1 to 3 and a value of that kind. A bad
/// header, a cut-off end or a page of garbage in the middle lose only what they hold.
/// </summary>
/// <remarks>
/// The page size is taken from the header when it is sane, and otherwise the size that reads the most rows
/// wins. A key found more than once keeps its last reading (the log's frames come last, newest last); a page
/// freed but not yet reused can bring back an older value of a key, which for salvage is better than none.
/// </remarks>
internal static class StoreSalvage
{
    public readonly struct Row
    {
        public readonly string key;
        public readonly int kind;   // 1 int, 2 float, 3 string
        public readonly long number;
        public readonly double real;
        public readonly string? text;
        public Row(string key, int kind, long number, double real, string? text) { this.key = key; this.kind = kind; this.number = number; this.real = real; this.text = text; }
    }

    static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    /// <summary>Every readable row of the file (and its log, if any), one per key.</summary>
    public static Dictionary<string, Row> Scan(ReadOnlySpan<byte> file, ReadOnlySpan<byte> wal)
    {
        int headerSize = file.Length >= 18 ? file[16] << 8 | file[17] : 0;
        if (headerSize == 1) headerSize = 65536;
        int reserved = file.Length >= 21 ? file[20] : 0;
        var best = new Dictionary<string, Row>(StringComparer.Ordinal);
        if (IsPageSize(headerSize))
        {
            best = ScanWith(file, wal, headerSize, reserved);
            if (best.Count > 0) return best;
        }
        for (int size = 512; size <= 65536; size *= 2)
        {
            if (size == headerSize) continue;
            Dictionary<string, Row> rows = ScanWith(file, wal, size, 0);
            if (rows.Count > best.Count) best = rows;
        }
        return best;
    }

    static bool IsPageSize(int n) => n >= 512 && n <= 65536 && (n & (n - 1)) == 0;

    static Dictionary<string, Row> ScanWith(ReadOnlySpan<byte> file, ReadOnlySpan<byte> wal, int pageSize, int reserved)
    {
        var rows = new Dictionary<string, Row>(StringComparer.Ordinal);
        int usable = pageSize - reserved;
        if (usable < 480) return rows;
        var pages = new Source(file, pageSize);
        for (int p = 0; p < pages.Count; p++) ScanPage(pages, p, usable, rows);
        // write-ahead log frames: a 32-byte header, then (24-byte frame header + one page) each
        if (wal.Length >= 32)
        {
            int walPage = (int)ReadBE(wal.Slice(8, 4));
            if (walPage == pageSize)
                for (long at = 32; at + 24 + pageSize <= wal.Length; at += 24 + pageSize)
                    ScanPageImage(wal.Slice((int)at + 24, pageSize), false, pages, usable, rows);
        }
        return rows;
    }

    /// <summary>The pages of the main file, by number from 0 (page 1 of the format).</summary>
    readonly ref struct Source
    {
        readonly ReadOnlySpan<byte> file;
        public readonly int pageSize;
        public Source(ReadOnlySpan<byte> file, int pageSize) { this.file = file; this.pageSize = pageSize; }
        public int Count => file.Length / pageSize;
        public ReadOnlySpan<byte> Page(int index) => file.Slice(index * pageSize, pageSize);
        /// <summary>An overflow page by its number in the format (from 1); empty when it is not in the file.</summary>
        public ReadOnlySpan<byte> ByNumber(uint number) => number >= 1 && number <= (uint)Count ? Page((int)number - 1) : default;
    }

    static void ScanPage(Source pages, int index, int usable, Dictionary<string, Row> rows)
        => ScanPageImage(pages.Page(index), index == 0, pages, usable, rows);

    static void ScanPageImage(ReadOnlySpan<byte> page, bool first, Source pages, int usable, Dictionary<string, Row> rows)
    {
        int h = first ? 100 : 0;
        if (page.Length < h + 8) return;
        byte type = page[h];
        // 2 interior index, 10 leaf index (a table without rowids keeps its rows in both), 13 leaf table
        if (type is not (2 or 10 or 13)) return;
        int cells = page[h + 3] << 8 | page[h + 4];
        int pointers = h + (type == 2 ? 12 : 8);
        if (cells == 0 || pointers + cells * 2 > usable) return;
        for (int c = 0; c < cells; c++)
        {
            int at = page[pointers + c * 2] << 8 | page[pointers + c * 2 + 1];
            if (at < pointers + cells * 2 || at >= usable) continue;
            try { ReadCell(page[..usable], at, type, pages, usable, rows); }
            catch (Exception ex) when (ex is ArgumentOutOfRangeException or IndexOutOfRangeException or FormatException or ArgumentException or OverflowException) { }
        }
    }

    static void ReadCell(ReadOnlySpan<byte> page, int at, byte type, Source pages, int usable, Dictionary<string, Row> rows)
    {
        if (type == 2) at += 4; // the left child's page number
        long payload = Varint(page, ref at);
        if (type == 13) Varint(page, ref at); // the rowid
        if (payload <= 0 || payload > 1 << 24) return;
        // how much of the payload sits on this page; the rest is on a chain of overflow pages
        int maxLocal = type == 13 ? usable - 35 : (usable - 12) * 64 / 255 - 23;
        int minLocal = (usable - 12) * 32 / 255 - 23;
        int local = (int)payload;
        if (payload > maxLocal)
        {
            int k = minLocal + (int)((payload - minLocal) % (usable - 4));
            local = k <= maxLocal ? k : minLocal;
        }
        if (at + local > page.Length) return;
        byte[] record;
        if (local == payload) record = page.Slice(at, local).ToArray();
        else
        {
            record = new byte[payload];
            page.Slice(at, local).CopyTo(record);
            if (at + local + 4 > page.Length) return;
            uint next = (uint)ReadBE(page.Slice(at + local, 4));
            int filled = local;
            int hops = 0;
            while (filled < payload)
            {
                ReadOnlySpan<byte> overflow = pages.ByNumber(next);
                if (overflow.IsEmpty || ++hops > 4096) return;
                int n = Math.Min(usable - 4, (int)payload - filled);
                overflow.Slice(4, n).CopyTo(record.AsSpan(filled));
                filled += n;
                next = (uint)ReadBE(overflow[..4]);
            }
        }
        if (ReadRecord(record, out Row row)) rows[row.key] = row;
    }

    /// <summary>A record of exactly (text key, kind 1–3, value of that kind), or false.</summary>
    static bool ReadRecord(ReadOnlySpan<byte> r, out Row row)
    {
        row = default;
        int at = 0;
        long headerLength = Varint(r, ref at);
        if (headerLength < 4 || headerLength > r.Length) return false;
        Span<long> types = stackalloc long[3];
        int count = 0;
        while (at < headerLength)
        {
            if (count == 3) return false;
            types[count++] = Varint(r, ref at);
        }
        if (count != 3 || at != headerLength) return false;
        int body = (int)headerLength;
        // the key
        if (types[0] < 13 || types[0] % 2 == 0) return false;
        int keyLength = (int)((types[0] - 13) / 2);
        if (body + keyLength > r.Length) return false;
        string key = StrictUtf8.GetString(r.Slice(body, keyLength));
        body += keyLength;
        // the kind
        if (!ReadInt(r, types[1], ref body, out long kind) || kind is < 1 or > 3) return false;
        // the value
        long t = types[2];
        switch (kind)
        {
            case 1:
                if (!ReadInt(r, t, ref body, out long n) || n < int.MinValue || n > int.MaxValue) return false;
                row = new Row(key, 1, n, 0, null);
                return true;
            case 2:
                if (t == 7)
                {
                    if (body + 8 > r.Length) return false;
                    row = new Row(key, 2, 0, BitConverter.Int64BitsToDouble(ReadBE(r.Slice(body, 8))), null);
                    return true;
                }
                if (ReadInt(r, t, ref body, out long whole)) { row = new Row(key, 2, 0, whole, null); return true; }
                if (ReadText(r, t, ref body, out string? nan) && nan == "NaN") { row = new Row(key, 2, 0, double.NaN, null); return true; }
                return false;
            default:
                if (!ReadText(r, t, ref body, out string? s)) return false;
                row = new Row(key, 3, 0, 0, s);
                return true;
        }
    }

    static bool ReadInt(ReadOnlySpan<byte> r, long type, ref int at, out long value)
    {
        value = 0;
        int size = type switch { 1 => 1, 2 => 2, 3 => 3, 4 => 4, 5 => 6, 6 => 8, 8 or 9 => 0, _ => -1 };
        if (size < 0 || at + size > r.Length) return false;
        if (type is 8 or 9) { value = type - 8; return true; }
        long v = (sbyte)r[at]; // sign from the first byte
        for (int i = 1; i < size; i++) v = v << 8 | r[at + i];
        at += size;
        value = v;
        return true;
    }

    static bool ReadText(ReadOnlySpan<byte> r, long type, ref int at, out string? text)
    {
        text = null;
        if (type < 13 || type % 2 == 0) return false;
        int length = (int)((type - 13) / 2);
        if (at + length > r.Length) return false;
        text = StrictUtf8.GetString(r.Slice(at, length));
        at += length;
        return true;
    }

    static long Varint(ReadOnlySpan<byte> b, ref int at)
    {
        long v = 0;
        for (int i = 0; i < 8; i++)
        {
            byte x = b[at++];
            v = v << 7 | (long)(x & 0x7F);
            if ((x & 0x80) == 0) return v;
        }
        return v << 8 | b[at++];
    }

    static long ReadBE(ReadOnlySpan<byte> b)
    {
        long v = 0;
        for (int i = 0; i < b.Length; i++) v = v << 8 | b[i];
        return v;
    }
}
