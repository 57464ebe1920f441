using System.Runtime.InteropServices;

namespace Hookblade.Platform.Desktop;

/// <summary>
/// The few Xlib calls the window needs that the window library does not offer: the desktop's work area and the
/// window manager's frame around our window. Each query opens its own connection, so it never disturbs the
/// window library's.
/// </summary>
internal static partial class X11
{
    private const string Library = "libX11.so.6";
    private const nuint AnyPropertyType = 0;

    /// <summary>Whether X11 can be asked at all: Linux with an X display and no Wayland session.</summary>
    public static bool Available =>
        OperatingSystem.IsLinux()
        && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Opens a connection to the display DISPLAY names; zero when that fails.</summary>
    public static nint Open() => Available ? XOpenDisplay(0) : 0;

    /// <summary>Opens a connection to <paramref name="display"/>; zero when no server answers there or Xlib is missing.</summary>
    public static nint OpenNamed(string display)
    {
        try
        {
            return XOpenDisplayNamed(display);
        }
        catch (DllNotFoundException)
        {
            return 0;
        }
    }

    public static void Close(nint connection)
    {
        if (connection != 0)
        {
            _ = XCloseDisplay(connection);
        }
    }

    /// <summary>A property of 32-bit items (which Xlib hands over as C longs), or none when the window lacks it.</summary>
    public static long[]? ReadCardinals(nint display, nuint window, string property)
    {
        var atom = XInternAtom(display, property, 1);
        if (atom == 0)
        {
            return null;
        }

        if (XGetWindowProperty(display, window, atom, 0, 1 << 20, 0, AnyPropertyType, out _, out var format, out var count, out _, out var data) != 0 || data == 0)
        {
            return null;
        }

        try
        {
            if (format != 32)
            {
                return null;
            }

            var values = new long[(int)count];
            Marshal.Copy(data, values, 0, values.Length);
            return values;
        }
        finally
        {
            _ = XFree(data);
        }
    }

    /// <summary>The top-level window of this process: from the window manager's client list, else among the root's children.</summary>
    public static nuint FindOwnWindow(nint display)
    {
        var root = XDefaultRootWindow(display);
        var pid = Environment.ProcessId;
        foreach (var window in ReadCardinals(display, root, "_NET_CLIENT_LIST") ?? [])
        {
            if (IsOurs(display, (nuint)window, pid))
            {
                return (nuint)window;
            }
        }

        if (XQueryTree(display, root, out _, out _, out var children, out var count) == 0 || children == 0)
        {
            return 0;
        }

        try
        {
            for (var i = 0; i < count; i++)
            {
                var window = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (IsOurs(display, window, pid))
                {
                    return window;
                }
            }

            return 0;
        }
        finally
        {
            _ = XFree(children);
        }
    }

    /// <summary>Sends a client message about <paramref name="window"/> to <paramref name="destination"/> and waits until the server has it.</summary>
    public static void SendMessage(nint display, nuint destination, nint eventMask, nuint window, string message, long first = 0)
    {
        var e = new ClientMessage
        {
            Type = 33,
            SendEvent = 1,
            Display = display,
            Window = window,
            MessageType = XInternAtom(display, message, 0),
            Format = 32,
            Data0 = first,
        };
        _ = XSendEvent(display, destination, 0, eventMask, ref e);
        _ = XSync(display, 0);
    }

    private static bool IsOurs(nint display, nuint window, int pid) =>
        ReadCardinals(display, window, "_NET_WM_PID") is [var owner] && owner == pid;

    [LibraryImport(Library)]
    internal static partial nint XOpenDisplay(nint name);

    [LibraryImport(Library, EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplayNamed(string name);

    [LibraryImport(Library)]
    internal static partial int XCloseDisplay(nint display);

    [LibraryImport(Library)]
    internal static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    internal static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(Library)]
    internal static partial int XFree(nint data);

    [LibraryImport(Library)]
    internal static partial int XSync(nint display, int discard);

    [LibraryImport(Library)]
    internal static partial int XSendEvent(nint display, nuint window, int propagate, nint eventMask, ref ClientMessage e);

    [LibraryImport(Library)]
    private static partial int XGetWindowProperty(
        nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint requestedType,
        out nuint actualType, out int actualFormat, out nuint itemCount, out nuint bytesAfter, out nint data);

    [LibraryImport(Library)]
    private static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);

    /// <summary>XClientMessageEvent inside the 192 bytes of an XEvent, as laid out on 64-bit systems.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    internal struct ClientMessage
    {
        [FieldOffset(0)]
        public int Type;

        [FieldOffset(16)]
        public int SendEvent;

        [FieldOffset(24)]
        public nint Display;

        [FieldOffset(32)]
        public nuint Window;

        [FieldOffset(40)]
        public nuint MessageType;

        [FieldOffset(48)]
        public int Format;

        [FieldOffset(56)]
        public long Data0;
    }
}
