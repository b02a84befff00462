using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Kavro.Platform.Input;

namespace Kavro.Platform.Window;

/// <summary>
/// The pointer read from the X server's XInput2 events on the window, through a connection of our
/// own: every press and release arrives in order with its position, however short the click,
/// where raylib keeps only the button's state at each frame. Selecting XInput2 pointer events
/// on the window takes them from raylib's own connection, so moves and the wheel come from here too.
/// </summary>
internal sealed unsafe class XInputPointer : IPointerSource
{
    private readonly nint display;
    private readonly int opcode;
    private Vector2 latest = new(-1, -1), reported = new(-1, -1);

    private XInputPointer(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    public Vector2 Position => latest;

    /// <summary>Reads the pointer of this process's window titled <paramref name="title"/>; null, with
    /// the reason, where there is no X server with XInput2 or no such window.</summary>
    public static XInputPointer? TryOpen(string title, out string reason)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            reason = "there is no X display";
            return null;
        }
        nint display;
        try { display = Xlib.XOpenDisplay(0); }
        catch (DllNotFoundException) { reason = "libX11 or libXi is missing"; return null; }
        if (display == 0) { reason = "the X display could not be opened"; return null; }
        IgnoreErrorsOf(display);
        var pointer = Select(display, title, out reason);
        if (pointer == null) Xlib.XCloseDisplay(display);
        return pointer;
    }

    private static nint quietDisplay;
    private static delegate* unmanaged[Cdecl]<nint, nint, int> otherErrors;

    // Xlib's own answer to an error is to end the process; a window that closes while the tree is
    // searched is no reason to. Errors on other connections (raylib's) go where they went before.
    private static void IgnoreErrorsOf(nint display)
    {
        var first = quietDisplay == 0;
        quietDisplay = display;
        if (first) otherErrors = Xlib.XSetErrorHandler(&OnError);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(nint display, nint error) =>
        display == quietDisplay || otherErrors == null ? 0 : otherErrors(display, error);

    private static XInputPointer? Select(nint display, string title, out string reason)
    {
        try
        {
            int major = 2, minor = 2;
            if (Xlib.XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0 ||
                Xlib.XIQueryVersion(display, ref major, ref minor) != 0)
            {
                reason = "the X server has no XInput2";
                return null;
            }
            var window = FindWindow(display, Xlib.XDefaultRootWindow(display), title);
            if (window == 0)
            {
                reason = $"the window \"{title}\" of this process was not found on the X display";
                return null;
            }
            var bits = stackalloc byte[4];
            bits[0] = (1 << Xlib.XIButtonPress) | (1 << Xlib.XIButtonRelease) | (1 << Xlib.XIMotion);
            var mask = new Xlib.XIEventMask { DeviceId = Xlib.XIAllMasterDevices, MaskLength = 4, Mask = bits };
            Xlib.XISelectEvents(display, window, &mask, 1);
            Xlib.XFlush(display);
            reason = "";
            return new XInputPointer(display, opcode);
        }
        catch (DllNotFoundException)
        {
            reason = "libXi is missing";
            return null;
        }
    }

    // A window manager puts the window inside a frame of its own, so the whole tree is searched.
    private static nuint FindWindow(nint display, nuint root, string title)
    {
        var pidAtom = Xlib.XInternAtom(display, "_NET_WM_PID", 0);
        var nameAtom = Xlib.XInternAtom(display, "_NET_WM_NAME", 0);
        var pid = Environment.ProcessId;
        var pending = new Stack<nuint>([root]);
        while (pending.TryPop(out var w))
        {
            var owner = Property(display, w, pidAtom);
            if (owner is { Length: >= 4 } && BitConverter.ToInt32(owner) == pid && Property(display, w, nameAtom) is { } name &&
                Encoding.UTF8.GetString(name) == title)
                return w;
            if (Xlib.XQueryTree(display, w, out _, out _, out var children, out var count) == 0) continue;
            for (var i = 0; i < count; i++) pending.Push(children[i]);
            if (children != null) Xlib.XFree(children);
        }
        return 0;
    }

    // 32-bit properties come as longs; the first item is what is wanted here.
    private static byte[]? Property(nint display, nuint window, nuint atom)
    {
        if (Xlib.XGetWindowProperty(display, window, atom, 0, 1024, 0, Xlib.AnyPropertyType,
                out _, out var format, out var items, out _, out var data) != 0 || data == null) return null;
        try
        {
            if (items == 0) return null;
            var length = format == 32 ? sizeof(nint) : (int)items * (format / 8);
            return new ReadOnlySpan<byte>(data, length).ToArray();
        }
        finally { Xlib.XFree(data); }
    }

    public void Poll(InputSystem input)
    {
        Xlib.XEvent e;
        while (Xlib.XPending(display) > 0)
        {
            Xlib.XNextEvent(display, &e);
            if (e.Type != Xlib.GenericEvent || e.Cookie.Extension != opcode || Xlib.XGetEventData(display, &e.Cookie) == 0) continue;
            try { Apply(input, (Xlib.XIDeviceEvent*)e.Cookie.Data); }
            finally { Xlib.XFreeEventData(display, &e.Cookie); }
        }
        FlushMove(input);
    }

    private void Apply(InputSystem input, Xlib.XIDeviceEvent* e)
    {
        var at = latest = new Vector2((float)e->EventX, (float)e->EventY);
        // Moves between presses add up to one: only where the pointer was at each press matters.
        if (e->EvType == Xlib.XIMotion) return;
        FlushMove(input);
        var press = e->EvType == Xlib.XIButtonPress;
        switch (e->Detail)
        {
            case 1: input.Enqueue(press ? InputEvent.Down(at) : InputEvent.Up(at)); break;
            // The wheel comes as buttons 4 (away from the user) and 5, each notch a press and a release.
            case 4 when press: input.Enqueue(InputEvent.Scroll(at, 1)); break;
            case 5 when press: input.Enqueue(InputEvent.Scroll(at, -1)); break;
        }
    }

    private void FlushMove(InputSystem input)
    {
        if (latest == reported) return;
        input.Enqueue(InputEvent.Move(latest));
        reported = latest;
    }

    public void Close() => Xlib.XCloseDisplay(display);
}
