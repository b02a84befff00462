/*
 * Binds libX11 and libXi for XInputPointer, which opens its own connection, finds its window by
 * walking the tree and reading properties, selects pointer events there and then drains them each
 * poll. An event arrives in an XEvent whose cookie names the extension; XGetEventData attaches the
 * payload, read as an XIDeviceEvent, and XFreeEventData must follow. The structs mirror native
 * memory, so field order and widths must not change.
 */
using System.Runtime.InteropServices;

namespace Kavro.Platform.Window;

/// <summary>The few Xlib and XInput2 calls the pointer reader needs (64-bit Linux layouts).</summary>
internal static unsafe partial class Xlib
{
    private const string X11 = "libX11.so.6";
    /// <summary>
    /// Each library loads at the first call into it, so a missing libXi shows up as a
    /// DllNotFoundException only at XIQueryVersion, after the display is open.
    /// </summary>
    private const string Xi = "libXi.so.6";

    public const int GenericEvent = 35;
    public const int XIAllMasterDevices = 1;
    /// <summary>
    /// Event types double as bit positions in the selection mask: 4, 5 and 6 give 16 + 32 + 64 =
    /// 112, all in its first byte.
    /// </summary>
    public const int XIButtonPress = 4, XIButtonRelease = 5, XIMotion = 6;
    public const nuint AnyPropertyType = 0;

    [LibraryImport(X11)] public static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] public static partial void XCloseDisplay(nint display);
    [LibraryImport(X11)] public static partial nuint XDefaultRootWindow(nint display);
    [LibraryImport(X11)] public static partial void XFlush(nint display);
    [LibraryImport(X11)]
    public static partial delegate* unmanaged[Cdecl]<nint, nint, int> XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);
    [LibraryImport(X11)] public static partial int XPending(nint display);
    /// <summary>
    /// Blocks while the queue is empty, so XPending is asked first.
    /// </summary>
    [LibraryImport(X11)] public static partial void XNextEvent(nint display, XEvent* e);
    [LibraryImport(X11)] public static partial int XGetEventData(nint display, XGenericEventCookie* cookie);
    [LibraryImport(X11)] public static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);
    [LibraryImport(X11)] public static partial void XFree(void* data);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nuint XInternAtom(nint display, string name, int onlyIfExists);
    /// <summary>
    /// Returns nonzero on success, whereas XIQueryVersion and XGetWindowProperty return 0.
    /// </summary>
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport(X11)]
    public static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);
    /// <summary>
    /// Offset and length count 32-bit units, so a length of 1024 reads at most 4096 bytes. The
    /// caller frees the data with XFree.
    /// </summary>
    [LibraryImport(X11)]
    public static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint type, out nuint actualType, out int format, out nuint items, out nuint bytesAfter, out byte* data);

    [LibraryImport(Xi)] public static partial int XIQueryVersion(nint display, ref int major, ref int minor);
    [LibraryImport(Xi)] public static partial void XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);

    /// <summary>
    /// XNextEvent writes a whole event whatever its type, so the size must cover Xlib's 24 longs
    /// (24 × 8 = 192).
    /// </summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    public struct XEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(0)] public XGenericEventCookie Cookie;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XIEventMask
    {
        public int DeviceId;
        /// <summary>
        /// Counted in bytes, not bits.
        /// </summary>
        public int MaskLength;
        public byte* Mask;
    }

    /// <summary>The start of XIDeviceEvent, up to the fields read here.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XIDeviceEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public nuint Root;
        public nuint Event;
        public nuint Child;
        public double RootX;
        public double RootY;
        /// <summary>
        /// Relative to the window the event was selected on, with fractions; alignment padding
        /// after Detail puts this at byte 104.
        /// </summary>
        public double EventX;
        public double EventY;
        public int Flags;
    }
}
