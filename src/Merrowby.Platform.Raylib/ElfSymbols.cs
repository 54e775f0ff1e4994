using System.Buffers.Binary;
using System.Text;

namespace Merrowby.Platform.RaylibBackend;

/// <summary>
/// Reads the symbol tables of a 64-bit little-endian ELF shared object. The raylib library carries its window
/// library inside without exporting it; its full symbol table still names those functions, so their addresses can
/// be found from where the library was loaded.
/// </summary>
internal static class ElfSymbols
{
    private const uint SymTab = 2, DynSym = 11;

    /// <summary>The values (offsets from the load base) of the named symbols found in the file; missing names are
    /// left out. Null when the file is not a 64-bit little-endian ELF or cannot be read.</summary>
    public static Dictionary<string, ulong>? Find(string path, IReadOnlyCollection<string> names)
    {
        byte[] f;
        try { f = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return null; }
        if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1) return null;
        try { return Scan(f, names); }
        catch (ArgumentOutOfRangeException) { return null; } // a table pointing outside the file
    }

    private static Dictionary<string, ulong> Scan(byte[] f, IReadOnlyCollection<string> names)
    {
        var s = f.AsSpan();
        long shoff = (long)U64(s, 0x28);
        int shentsize = U16(s, 0x3A), shnum = U16(s, 0x3C);
        var want = new HashSet<string>(names);
        var found = new Dictionary<string, ulong>();
        for (int i = 0; i < shnum && found.Count < want.Count; i++)
        {
            var sh = s.Slice(checked((int)(shoff + (long)i * shentsize)), 64);
            uint type = U32(sh, 4);
            if (type != SymTab && type != DynSym) continue;
            long off = (long)U64(sh, 0x18), size = (long)U64(sh, 0x20), entsize = (long)U64(sh, 0x38);
            int link = (int)U32(sh, 0x28);
            var strh = s.Slice(checked((int)(shoff + (long)link * shentsize)), 64);
            var strtab = s.Slice((int)U64(strh, 0x18), (int)U64(strh, 0x20));
            if (entsize < 24) continue;
            for (long at = off; at + 24 <= off + size; at += entsize)
            {
                var sym = s.Slice((int)at, 24);
                ulong value = U64(sym, 8);
                if (value == 0 || (sym[4] & 0xF) != 2) continue; // functions only
                var nameBytes = strtab[(int)U32(sym, 0)..];
                int end = nameBytes.IndexOf((byte)0);
                if (end <= 0) continue;
                var name = Encoding.ASCII.GetString(nameBytes[..end]);
                if (want.Contains(name)) found.TryAdd(name, value);
            }
        }
        return found;
    }

    private static ushort U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16LittleEndian(s[at..]);
    private static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32LittleEndian(s[at..]);
    private static ulong U64(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt64LittleEndian(s[at..]);
}
