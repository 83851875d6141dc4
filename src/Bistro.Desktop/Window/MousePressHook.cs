using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Bistro.Platform.Runtime;
using Raylib_cs;

namespace Bistro.Desktop.Window;

/// <summary>
/// Counts presses of the left mouse button as the window system delivers them. raylib keeps only the button's
/// state, polled once a frame, so a press released within the same frame never shows; its bundled GLFW still calls a
/// per-event callback, found through the native library's symbol table and chained in front of raylib's own.
/// Where the symbol cannot be found (a stripped library) the hook stays off and the state is all there is.
/// </summary>
internal static unsafe class MousePressHook
{
    private const string SetCallback = "glfwSetMouseButtonCallback";
    private const string Exported = "InitWindow";

    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _previous;
    private static int _presses;

    public static bool Installed { get; private set; }

    /// <summary>Hooks the open window's button events; says in the log when it cannot.</summary>
    public static void Install(Logger log)
    {
        if (Installed) return;
        try
        {
            string? path = LoadedLibraryPath("libraylib.so");
            if (path == null || !NativeLibrary.TryLoad(path, out var handle) || !NativeLibrary.TryGetExport(handle, Exported, out var exported))
            {
                log.Info("Quick clicks within one frame are not seen: the window library was not found");
                return;
            }

            var symbols = ElfSymbols.Read(path, SetCallback, Exported);
            if (!symbols.TryGetValue(SetCallback, out ulong set) || !symbols.TryGetValue(Exported, out ulong anchor))
            {
                log.Info("Quick clicks within one frame are not seen: the window library has no symbol table");
                return;
            }

            var setCallback = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(exported + (nint)(set - anchor));
            var window = (IntPtr)Raylib.GetWindowHandle();
            _previous = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)setCallback(window,
                (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
            Installed = true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or BadImageFormatException or DllNotFoundException)
        {
            log.Info($"Quick clicks within one frame are not seen: {ex.Message}");
        }
    }

    /// <summary>Left-button presses since the last call.</summary>
    public static int TakePresses()
    {
        int n = _presses;
        _presses = 0;
        return n;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (button == 0 && action == 1) _presses++;
        if (_previous != null) _previous(window, button, action, mods);
    }

    private static string? LoadedLibraryPath(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash >= 0 && line.EndsWith(name, StringComparison.Ordinal)) return line[slash..];
        }

        return null;
    }

    /// <summary>Values of named symbols in an ELF64 little-endian file's full symbol table.</summary>
    private static class ElfSymbols
    {
        public static Dictionary<string, ulong> Read(string path, params string[] names)
        {
            var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
            var wanted = names.Select(n => (Name: n, Bytes: System.Text.Encoding.ASCII.GetBytes(n))).ToArray();
            var elf = File.ReadAllBytes(path);
            if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[4] != 2 || elf[5] != 1) return found;
            long shoff = (long)U64(elf, 0x28);
            int shentsize = U16(elf, 0x3A), shnum = U16(elf, 0x3C);
            for (int i = 0; i < shnum; i++)
            {
                long sh = shoff + (long)i * shentsize;
                if (U32(elf, sh + 4) != 2) continue; // SHT_SYMTAB
                long offset = (long)U64(elf, sh + 0x18), size = (long)U64(elf, sh + 0x20), entsize = (long)U64(elf, sh + 0x38);
                long strtab = shoff + U32(elf, sh + 0x28) * (long)shentsize;
                long strOffset = (long)U64(elf, strtab + 0x18);
                for (long s = offset; s + entsize <= offset + size && entsize > 0; s += entsize)
                {
                    ulong value = U64(elf, s + 8);
                    if (value == 0) continue;
                    var name = Name(elf, strOffset + U32(elf, s));
                    foreach (var (n, bytes) in wanted)
                    {
                        if (name.SequenceEqual(bytes)) found[n] = value;
                    }
                }
            }

            return found;
        }

        private static ReadOnlySpan<byte> Name(byte[] elf, long at)
        {
            if (at < 0 || at >= elf.Length) return [];
            int end = Array.IndexOf(elf, (byte)0, (int)at);
            return elf.AsSpan((int)at, (end < 0 ? elf.Length : end) - (int)at);
        }

        private static ulong U64(byte[] b, long at) => BinaryPrimitives.ReadUInt64LittleEndian(b.AsSpan((int)at, 8));
        private static uint U32(byte[] b, long at) => BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan((int)at, 4));
        private static ushort U16(byte[] b, long at) => BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan((int)at, 2));
    }
}
