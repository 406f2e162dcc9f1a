using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Furrow.Desktop;

/// <summary>
/// Hears the mouse buttons' press and release events as GLFW delivers them, not just the state raylib
/// keeps, so a click that begins and ends between two frames (a touchpad's tap) is not lost. Our
/// handler goes in front of raylib's own on the window and hands every event on to it unchanged.
/// <para>
/// The raylib library links GLFW in without exporting it, but the Linux build keeps its full symbol
/// table. <see cref="TryListen"/> reads the library file's table, checks it against the loaded image
/// (two exported raylib functions must sit exactly where the file says, relative to one another), and
/// only then calls GLFW's <c>glfwSetMouseButtonCallback</c> (the reading on a worker, the call on the
/// window's thread). Anything else — another system, a
/// stripped or different library — leaves raylib alone and the button is read by its state alone.
/// </para>
/// </summary>
public static unsafe class GlfwMouseButtons
{
    const string SetCallback = "glfwSetMouseButtonCallback";
    const int LeftButton = 0, Release = 0, Press = 1;

    static nint previous;
    static bool leftPressed, leftReleased;

    static Task<(nint Address, string Why)>? lookup;

    /// <summary>
    /// Starts looking for GLFW's setter on a worker (reading the library's symbol table takes a few
    /// milliseconds, which the first frame need not wait for). Once a process.
    /// </summary>
    public static Task LookUp() => Found();

    static Task<(nint Address, string Why)> Found() => lookup ??= Task.Run(() =>
    {
        try
        {
            if (!OperatingSystem.IsLinux()) return ((nint)0, "mouse button events are read only on Linux");
            return TryFind(SetCallback, out nint set, out string why) ? (set, "") : ((nint)0, why);
        }
        catch (Exception e)
        {
            // Whatever went wrong (a library or file unlike the one expected), the button is still read by its state.
            return ((nint)0, "mouse button events could not be had: " + e.Message);
        }
    });

    /// <summary>
    /// Puts the handler on the open window once <see cref="LookUp"/> is done (null while it is not),
    /// on the window's thread: true when it is on, false, with the reason, where it cannot be done.
    /// </summary>
    public static bool? TryListen(out string why)
    {
        var found = Found();
        if (!found.IsCompleted) { why = ""; return null; }
        var (set, reason) = found.Result;
        if (set == 0) { why = reason; return false; }
        nint window = (nint)Raylib.GetWindowHandle();
        if (window == 0) { why = "no window is open"; return false; }
        var install = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, nint>)set;
        nint before = install(window, &OnButton);
        // A second listener on the same window must not make ours call itself.
        if (before != (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton) previous = before;
        leftPressed = leftReleased = false;
        why = "";
        return true;
    }

    /// <summary>Whether the left button went down, and went up, since the last call.</summary>
    public static (bool Pressed, bool Released) TakeLeft()
    {
        var taken = (leftPressed, leftReleased);
        leftPressed = leftReleased = false;
        return taken;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton)
        {
            if (action == Press) leftPressed = true;
            else if (action == Release) leftReleased = true;
        }
        if (previous != 0) ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previous)(window, button, action, mods);
    }

    /// <summary>The loaded address of a function in raylib's library that its symbol table has but does not export.</summary>
    static bool TryFind(string name, out nint address, out string why)
    {
        address = 0;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out nint lib)
            || !NativeLibrary.TryGetExport(lib, "InitWindow", out nint initWindow)
            || !NativeLibrary.TryGetExport(lib, "CloseWindow", out nint closeWindow))
        {
            why = "the raylib library's exports were not found";
            return false;
        }
        if (FileOf(initWindow) is not { } path)
        {
            why = "the raylib library's file is not known";
            return false;
        }
        var table = ElfSymbols.Read(path, name, "InitWindow", "CloseWindow");
        if (table is null) { why = $"{path} has no symbol table"; return false; }
        if (!table.TryGetValue(name, out ulong at) || !table.TryGetValue("InitWindow", out ulong init) || !table.TryGetValue("CloseWindow", out ulong close))
        {
            why = $"{path} has no {name}";
            return false;
        }
        nint bias = initWindow - (nint)init;
        if (closeWindow - (nint)close != bias)
        {
            why = $"{path} on disk is not the library that is loaded";
            return false;
        }
        address = bias + (nint)at;
        why = "";
        return true;
    }

    /// <summary>The file raylib's library was loaded from, or null.</summary>
    internal static string? LoadedLibraryFile() =>
        NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out nint lib) && NativeLibrary.TryGetExport(lib, "InitWindow", out nint at) ? FileOf(at) : null;

    static string? FileOf(nint address) => dladdr(address, out var info) != 0 && info.FileName != 0 ? Marshal.PtrToStringUTF8(info.FileName) : null;

    [StructLayout(LayoutKind.Sequential)]
    struct DlInfo
    {
        public nint FileName, FileBase, SymbolName, SymbolAddress;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    static extern int dladdr(nint address, out DlInfo info);
}

/// <summary>Reads function symbols from a 64-bit little-endian ELF file's full symbol table.</summary>
public static class ElfSymbols
{
    const uint SymbolTable = 2;
    const int FunctionType = 2;

    /// <summary>The values (addresses relative to the file's load base) of the named functions found; null when the file is no such ELF file or has no symbol table.</summary>
    public static Dictionary<string, ulong>? Read(string path, params string[] names)
    {
        byte[] file = File.ReadAllBytes(path);
        var span = file.AsSpan();
        if (file.Length < 64 || span[0] != 0x7F || span[1] != 'E' || span[2] != 'L' || span[3] != 'F' || span[4] != 2 || span[5] != 1) return null;
        ulong sectionsAt = U64(span, 0x28);
        int entrySize = U16(span, 0x3A), count = U16(span, 0x3C);
        if (entrySize < 64 || sectionsAt + (ulong)(entrySize * count) > (ulong)file.Length) return null;
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (int s = 0; s < count; s++)
        {
            int header = (int)sectionsAt + s * entrySize;
            if (U32(span, header + 4) != SymbolTable) continue;
            ulong offset = U64(span, header + 24), size = U64(span, header + 32), symbolSize = U64(span, header + 56);
            int link = (int)U32(span, header + 40);
            if (symbolSize < 24 || offset + size > (ulong)file.Length || link >= count) return null;
            int strings = (int)sectionsAt + link * entrySize;
            ulong stringsAt = U64(span, strings + 24), stringsSize = U64(span, strings + 32);
            if (stringsAt + stringsSize > (ulong)file.Length) return null;
            var names8 = span.Slice((int)stringsAt, (int)stringsSize);
            for (ulong at = offset; at + symbolSize <= offset + size; at += symbolSize)
            {
                int symbol = (int)at;
                if ((span[symbol + 4] & 0xF) != FunctionType) continue;
                uint nameAt = U32(span, symbol);
                if (nameAt >= (uint)names8.Length) continue;
                var rest = names8[(int)nameAt..];
                int end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                string symbolName = System.Text.Encoding.UTF8.GetString(rest[..end]);
                if (wanted.Contains(symbolName)) found[symbolName] = U64(span, symbol + 8);
            }
            return found;
        }
        return null;
    }

    static ushort U16(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);
    static uint U32(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);
    static ulong U64(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(b[at..]);
}
