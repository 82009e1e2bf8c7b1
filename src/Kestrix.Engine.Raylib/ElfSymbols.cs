using System.Buffers.Binary;
using System.Text;

namespace Kestrix.Engine.Raylib;

/// <summary>
/// The full symbol table (.symtab, not only the exported .dynsym) of a 64-bit little-endian ELF file:
/// where each named function sits relative to the library's load address, and the file bytes of its code,
/// so a caller can check that the library in memory is this file before it trusts an address.
/// </summary>
internal sealed class ElfSymbols
{
    private readonly byte[] _file;
    private readonly Dictionary<string, (ulong Value, int FileOffset)> _functions = new(StringComparer.Ordinal);

    private ElfSymbols(byte[] file) => _file = file;

    /// <summary>Reads the file; null when it is not a 64-bit little-endian ELF with a symbol table.</summary>
    public static ElfSymbols? Read(string path, IReadOnlyCollection<string> wanted)
    {
        byte[] f;
        try { f = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1) return null;
        var elf = new ElfSymbols(f);
        return elf.Load(wanted) ? elf : null;
    }

    private bool Load(IReadOnlyCollection<string> wanted)
    {
        var f = _file;
        ulong shoff = U64(0x28);
        int shentsize = U16(0x3A), shnum = U16(0x3C);
        if (shentsize < 64 || shoff == 0 || shoff + (ulong)(shnum * shentsize) > (ulong)f.Length) return false;
        int Section(int i) => (int)shoff + i * shentsize;
        for (int i = 0; i < shnum; i++)
        {
            int s = Section(i);
            if (U32(s + 4) != 2) continue; // SHT_SYMTAB
            ulong off = U64(s + 24), size = U64(s + 32), entsize = U64(s + 56);
            int link = (int)U32(s + 40);
            if (entsize < 24 || link >= shnum || off + size > (ulong)f.Length) return false;
            int str = Section(link);
            ulong strOff = U64(str + 24), strSize = U64(str + 32);
            if (strOff + strSize > (ulong)f.Length) return false;
            for (ulong p = off; p + 24 <= off + size; p += entsize)
            {
                int e = (int)p;
                if ((f[e + 4] & 0xF) != 2) continue; // STT_FUNC
                int shndx = U16(e + 6);
                if (shndx == 0 || shndx >= shnum) continue;
                uint nameAt = U32(e);
                if (nameAt >= strSize) continue;
                string name = CString((int)(strOff + nameAt));
                if (!wanted.Contains(name) || _functions.ContainsKey(name)) continue;
                ulong value = U64(e + 8);
                int sec = Section(shndx);
                ulong secAddr = U64(sec + 16), secOff = U64(sec + 24), secSize = U64(sec + 32);
                if (value < secAddr || value - secAddr >= secSize) continue;
                _functions[name] = (value, (int)(secOff + (value - secAddr)));
            }
            return _functions.Count > 0;
        }
        return false;
    }

    /// <summary>The function's address relative to the load address, and the file offset of its first byte.</summary>
    public bool TryGet(string name, out ulong value, out int fileOffset)
    {
        bool ok = _functions.TryGetValue(name, out var v);
        value = v.Value;
        fileOffset = v.FileOffset;
        return ok;
    }

    /// <summary>True when <paramref name="count"/> bytes of code in memory at <paramref name="address"/> equal the file's at <paramref name="fileOffset"/>.</summary>
    public unsafe bool CodeMatches(nint address, int fileOffset, int count)
    {
        if (fileOffset < 0 || fileOffset + count > _file.Length) return false;
        var mem = new ReadOnlySpan<byte>((void*)address, count);
        return mem.SequenceEqual(_file.AsSpan(fileOffset, count));
    }

    private ushort U16(int at) => BinaryPrimitives.ReadUInt16LittleEndian(_file.AsSpan(at));
    private uint U32(int at) => BinaryPrimitives.ReadUInt32LittleEndian(_file.AsSpan(at));
    private ulong U64(int at) => BinaryPrimitives.ReadUInt64LittleEndian(_file.AsSpan(at));

    private string CString(int at)
    {
        int end = Array.IndexOf(_file, (byte)0, at);
        return Encoding.ASCII.GetString(_file, at, (end < 0 ? _file.Length : end) - at);
    }
}
