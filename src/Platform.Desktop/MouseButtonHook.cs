using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Hookblade.Platform.Desktop;

/// <summary>
/// Counts the left button's presses and releases as the window library receives them. The library keeps only
/// the button's state at each frame, so a click whose press and release both arrive between two frames (a quick
/// click, a touchpad tap) leaves no trace there. Its window toolkit is linked into it without exported names;
/// the hook finds the toolkit's mouse-button callback setter by the library's own symbol table and puts a
/// counter in front of the library's callback, which it still calls.
/// </summary>
internal static unsafe partial class MouseButtonHook
{
    private const int LeftButton = 0;
    private const int Press = 1;
    private const int Release = 0;

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> chained;
    private static int presses;
    private static int releases;

    /// <summary>Whether the counter is in place for the open window.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Puts the counter in front of the open window's mouse-button callback; false (with the reason) when it cannot.</summary>
    public static bool TryInstall(out string? problem)
    {
        problem = null;
        if (Installed)
        {
            return true;
        }

        if (!OperatingSystem.IsLinux())
        {
            problem = "same-frame clicks are only counted on Linux";
            return false;
        }

        try
        {
            var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            var known = NativeLibrary.GetExport(library, "InitWindow");
            if (Dladdr(known, out var info) == 0 || info.FileName == 0 || Marshal.PtrToStringUTF8(info.FileName) is not { } path)
            {
                problem = "the window library's file could not be found";
                return false;
            }

            var symbols = ElfSymbols.Read(path, "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
            if (symbols.Count < 2)
            {
                problem = $"'{path}' does not name its window toolkit's functions";
                return false;
            }

            var currentContext = (delegate* unmanaged[Cdecl]<nint>)(info.Base + (nint)symbols["glfwGetCurrentContext"]);
            var setCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(info.Base + (nint)symbols["glfwSetMouseButtonCallback"]);
            var window = currentContext();
            if (window == 0)
            {
                problem = "no window is open";
                return false;
            }

            delegate* unmanaged[Cdecl]<nint, int, int, int, void> counter = &OnMouseButton;
            chained = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)setCallback(window, (nint)counter);
            presses = releases = 0;
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException or ArgumentOutOfRangeException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>The window closed: its callbacks went with it.</summary>
    public static void Uninstall()
    {
        Installed = false;
        chained = null;
        presses = releases = 0;
    }

    /// <summary>The left button's presses and releases since the last call.</summary>
    public static (int Presses, int Releases) Take()
    {
        var taken = (presses, releases);
        presses = releases = 0;
        return taken;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton)
        {
            if (action == Press)
            {
                presses++;
            }
            else if (action == Release)
            {
                releases++;
            }
        }

        if (chained != null)
        {
            chained(window, button, action, mods);
        }
    }

    [LibraryImport("libc", EntryPoint = "dladdr")]
    private static partial int Dladdr(nint address, out DlInfo info);

    [StructLayout(LayoutKind.Sequential)]
    private readonly struct DlInfo
    {
        public readonly nint FileName;
        public readonly nint Base;
        public readonly nint SymbolName;
        public readonly nint SymbolAddress;
    }

    /// <summary>Reads named entries of a 64-bit little-endian ELF file's full symbol table (not only its exports).</summary>
    internal static class ElfSymbols
    {
        private const uint SymbolTable = 2;

        /// <summary>The values (offsets from the load base) of those of <paramref name="names"/> that the file names.</summary>
        /// <exception cref="InvalidDataException">The file is not a 64-bit little-endian ELF file.</exception>
        public static Dictionary<string, ulong> Read(string path, params string[] names)
        {
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length < 64 || bytes[0] != 0x7f || bytes[1] != (byte)'E' || bytes[2] != (byte)'L' || bytes[3] != (byte)'F' || bytes[4] != 2 || bytes[5] != 1)
            {
                throw new InvalidDataException($"'{path}' is not a 64-bit little-endian ELF file.");
            }

            var span = bytes.AsSpan();
            var sectionsAt = (int)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
            var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
            var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
            var found = new Dictionary<string, ulong>();
            for (var s = 0; s < sectionCount; s++)
            {
                var section = span.Slice(sectionsAt + (s * sectionSize), sectionSize);
                if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTable)
                {
                    continue;
                }

                var table = Section(span, sectionsAt, sectionSize, s);
                var strings = Section(span, sectionsAt, sectionSize, (int)BinaryPrimitives.ReadUInt32LittleEndian(section[40..]));
                var entrySize = (int)BinaryPrimitives.ReadUInt64LittleEndian(section[56..]);
                for (var at = 0; at + entrySize <= table.Length; at += entrySize)
                {
                    var entry = table.Slice(at, entrySize);
                    var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry);
                    var value = BinaryPrimitives.ReadUInt64LittleEndian(entry[8..]);
                    if (value == 0 || nameAt >= strings.Length)
                    {
                        continue;
                    }

                    var name = strings[nameAt..];
                    var end = name.IndexOf((byte)0);
                    var text = System.Text.Encoding.ASCII.GetString(end < 0 ? name : name[..end]);
                    if (Array.IndexOf(names, text) >= 0)
                    {
                        found[text] = value;
                    }
                }
            }

            return found;
        }

        private static ReadOnlySpan<byte> Section(ReadOnlySpan<byte> file, int sectionsAt, int sectionSize, int index)
        {
            var header = file.Slice(sectionsAt + (index * sectionSize), sectionSize);
            var offset = (int)BinaryPrimitives.ReadUInt64LittleEndian(header[24..]);
            var size = (int)BinaryPrimitives.ReadUInt64LittleEndian(header[32..]);
            return file.Slice(offset, size);
        }
    }
}
