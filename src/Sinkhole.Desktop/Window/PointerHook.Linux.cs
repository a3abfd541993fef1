using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Sinkhole.Desktop.Window;

/// <summary>
/// On Linux: the window library (linked into raylib) calls a button callback for each event;
/// raylib does not export the call that installs one, so it is found in the library's own symbol
/// table, checked against the file, and our callback is put in front of raylib's, which it then
/// calls as before. Only where that all checks out (the raylib build we ship).
/// </summary>
static unsafe partial class PointerHook
{
    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _previous;

    static bool InstallLinux()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return false;
        if (!NativeLibrary.TryGetExport(lib, "InitWindow", out var initWindow)) return false;
        var path = MappedFile(initWindow);
        if (path == null) return false;
        var elf = File.ReadAllBytes(path);
        if (!Symbols(elf, out var anchor, out var setCallback, out var raylibCallback)) return false;
        nint load = initWindow - (nint)anchor.value;
        if (!SameBytes(elf, setCallback, load)) return false;

        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0) return false;
        var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, nint>)(load + (nint)setCallback.value);
        var previous = set(window, &OnButton);
        if (previous != load + (nint)raylibCallback.value)
        {
            // not the callback we expected to sit in front of: put it back untouched
            set(window, (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previous);
            return false;
        }
        _previous = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previous;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnButton(nint window, int button, int action, int mods)
    {
        _previous(window, button, action, mods);
        if (button != 0 || action > 1) return;
        // raylib has just taken this event's cursor position
        Add(action == 1, PointerNow());
    }

    /// <summary>The file mapped at an address of this process.</summary>
    static string? MappedFile(nint address)
    {
        ulong a = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-'), space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out var from)) continue;
            if (!ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber, null, out var to)) continue;
            if (a < from || a >= to) continue;
            int slash = line.IndexOf('/');
            return slash >= 0 ? line[slash..] : null;
        }
        return null;
    }

    readonly record struct Symbol(ulong value, ulong fileOffset);

    /// <summary>The three symbols in the ELF file's symbol table, with where their code lies in the file.</summary>
    static bool Symbols(byte[] f, out Symbol anchor, out Symbol setCallback, out Symbol raylibCallback)
    {
        anchor = setCallback = raylibCallback = default;
        if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1) return false;
        ulong shoff = U64(f, 0x28);
        int shentsize = U16(f, 0x3A), shnum = U16(f, 0x3C);
        if (shentsize != 64 || shoff == 0 || shoff + (ulong)(shnum * 64) > (ulong)f.Length) return false;
        ulong Sh(int i, int field) => shoff + (ulong)(i * 64 + field);
        bool a = false, s = false, r = false;
        for (int i = 0; i < shnum; i++)
        {
            if (U32(f, Sh(i, 4)) != 2) continue; // the full symbol table
            ulong symOff = U64(f, Sh(i, 24)), symSize = U64(f, Sh(i, 32));
            int strIndex = (int)U32(f, Sh(i, 40));
            if (strIndex >= shnum || symOff + symSize > (ulong)f.Length) return false;
            ulong strOff = U64(f, Sh(strIndex, 24)), strSize = U64(f, Sh(strIndex, 32));
            if (strOff + strSize > (ulong)f.Length) return false;
            for (ulong e = symOff; e + 24 <= symOff + symSize; e += 24)
            {
                ulong name = strOff + U32(f, e);
                if (name >= strOff + strSize) continue;
                int type = f[e + 4] & 0xF, section = U16(f, e + 6);
                if (type != 2 || section == 0 || section >= shnum) continue; // functions only
                ulong value = U64(f, e + 8);
                ulong secAddr = U64(f, Sh(section, 16)), secOff = U64(f, Sh(section, 24));
                var sym = new Symbol(value, value - secAddr + secOff);
                if (!a && NameIs(f, name, "InitWindow"u8)) { anchor = sym; a = true; }
                else if (!s && NameIs(f, name, "glfwSetMouseButtonCallback"u8)) { setCallback = sym; s = true; }
                else if (!r && NameIs(f, name, "MouseButtonCallback"u8)) { raylibCallback = sym; r = true; }
            }
            break;
        }
        return a && s && r;
    }

    /// <summary>The code in memory is the code in the file: the address really is that function.</summary>
    static bool SameBytes(byte[] f, Symbol sym, nint load)
    {
        const int n = 32;
        if (sym.fileOffset + n > (ulong)f.Length) return false;
        var mem = new ReadOnlySpan<byte>((void*)(load + (nint)sym.value), n);
        return mem.SequenceEqual(f.AsSpan((int)sym.fileOffset, n));
    }

    static bool NameIs(byte[] f, ulong at, ReadOnlySpan<byte> name)
    {
        if (at + (ulong)name.Length >= (ulong)f.Length) return false;
        return f.AsSpan((int)at, name.Length).SequenceEqual(name) && f[at + (ulong)name.Length] == 0;
    }

    static int U16(byte[] f, ulong at) => BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan((int)at, 2));
    static uint U32(byte[] f, ulong at) => BinaryPrimitives.ReadUInt32LittleEndian(f.AsSpan((int)at, 4));
    static ulong U64(byte[] f, ulong at) => BinaryPrimitives.ReadUInt64LittleEndian(f.AsSpan((int)at, 8));
}
