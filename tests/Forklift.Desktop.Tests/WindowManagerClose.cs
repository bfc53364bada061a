/*
 * Walks the X window tree for the windows of one process and asks each of them to close, through
 * direct Xlib calls. Send opens its own connection, looks up the atoms, lists the windows below
 * the root with Windows, and compares the owner that Pid reads from each one with the wanted
 * process. The connection lasts for one call, and a false result lets a caller try again until a
 * window has appeared.
 */
using System.Runtime.InteropServices;

namespace Forklift.Desktop.Tests;

/// <summary>
/// Sends a process's window what a window manager sends when the title bar's × is pressed: a WM_PROTOCOLS
/// client message carrying WM_DELETE_WINDOW. The test display has no window manager, so the test speaks for it.
/// </summary>
internal static unsafe class WindowManagerClose
{
    private const string X11 = "libX11.so.6";
    private const int ClientMessage = 33;
    private const long NoEventMask = 0;

    /// <summary>
    /// XSendEvent takes a pointer to Xlib's XEvent union, which is 24 longs, so the struct is
    /// padded to 24 × 8 = 192 bytes. The offsets follow the 64-bit C layout, where each int is
    /// padded to 8 bytes before a long or pointer.
    /// </summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XClientMessageEvent
    {
        [FieldOffset(0)] public int type;
        [FieldOffset(8)] public ulong serial;
        [FieldOffset(16)] public int send_event;
        [FieldOffset(24)] public IntPtr display;
        [FieldOffset(32)] public IntPtr window;
        [FieldOffset(40)] public IntPtr message_type;
        [FieldOffset(48)] public int format;
        [FieldOffset(56)] public IntPtr l0;
        [FieldOffset(64)] public IntPtr l1;
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(X11)] private static extern int XQueryTree(IntPtr display, IntPtr w, out IntPtr root, out IntPtr parent, out IntPtr* children, out uint count);
    [DllImport(X11)] private static extern int XFree(void* data);
    [DllImport(X11)]
    private static extern int XGetWindowProperty(IntPtr display, IntPtr w, IntPtr property, long offset, long length, bool delete,
        IntPtr reqType, out IntPtr actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out byte* data);
    [DllImport(X11)] private static extern int XSendEvent(IntPtr display, IntPtr w, bool propagate, long mask, XClientMessageEvent* e);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);

    /// <summary>Sends the close message to every window of process <paramref name="pid"/>; false when it has none yet.</summary>
    public static bool Send(int pid)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        Assert.True(display != IntPtr.Zero, "cannot open the X display");
        try
        {
            var pidAtom = XInternAtom(display, "_NET_WM_PID", false);
            var protocols = XInternAtom(display, "WM_PROTOCOLS", false);
            var delete = XInternAtom(display, "WM_DELETE_WINDOW", false);
            bool sent = false;
            foreach (var w in Windows(display, XDefaultRootWindow(display)))
            {
                if (Pid(display, w, pidAtom) != pid) continue;
                // Format 32 tells Xlib that the payload is longs: l0 names the protocol and l1 is
                // its timestamp, where zero means the current time.
                var e = new XClientMessageEvent { type = ClientMessage, window = w, message_type = protocols, format = 32, l0 = delete, l1 = IntPtr.Zero };
                // With an empty mask and no propagation, the server delivers the event to the
                // client that created the window.
                XSendEvent(display, w, false, NoEventMask, &e);
                sent = true;
            }
            // XSendEvent only queues the request in Xlib's buffer; the flush pushes it to the
            // server.
            XFlush(display);
            return sent;
        }
        finally { XCloseDisplay(display); }
    }

    private static List<IntPtr> Windows(IntPtr display, IntPtr top)
    {
        // Depth first, each window before its descendants; top itself is not in the list.
        var all = new List<IntPtr>();
        if (XQueryTree(display, top, out _, out _, out var children, out uint count) == 0) return all;
        for (int i = 0; i < count; i++)
        {
            all.Add(children[i]);
            all.AddRange(Windows(display, children[i]));
        }
        if (children != null) XFree(children);
        return all;
    }

    private static long Pid(IntPtr display, IntPtr w, IntPtr atom)
    {
        const long AnyPropertyType = 0;
        // The length of 1 counts 32-bit units, enough for one process id. A window without the
        // property still returns success, but with no items, and so ends as -1, which matches no
        // real process.
        if (XGetWindowProperty(display, w, atom, 0, 1, false, (IntPtr)AnyPropertyType, out _, out int format, out ulong items, out _, out byte* data) != 0 || data == null)
            return -1;
        // Xlib hands back format 32 items as C longs, 8 bytes each here, hence the read through a
        // long pointer.
        try { return format == 32 && items == 1 ? *(long*)data : -1; }
        finally { XFree(data); }
    }
}
