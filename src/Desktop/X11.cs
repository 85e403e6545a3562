/*
 * Declares the native calls, constants and struct layouts for reading raw mouse button events and
 * window properties straight from an X server. A caller opens a display, gets XInput2's opcode
 * from XQueryExtension, agrees on a version and selects events on a window. XNextEvent then fills
 * an Event, whose first int tells its type; for a GenericEvent with that opcode, XGetEventData
 * attaches the payload, which XFreeEventData must release after reading.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace FlumboozleBirds.Desktop;

/// <summary>The few Xlib and XInput2 calls the window host makes on X connections of its own (64-bit layouts).</summary>
internal static unsafe partial class X11
{
    public const string XlibName = "libX11.so.6";
    public const string XInputName = "libXi.so.6";

    public const int GenericEvent = 35;
    public const int RawButtonPress = 15;
    public const int RawButtonRelease = 16;
    public const int AllMasterDevices = 1;
    public const nuint CardinalAtom = 6;

    /// <summary>True when a window host on this machine talks to an X server.</summary>
    public static bool HasDisplay =>
        OperatingSystem.IsLinux() && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>
    /// The mask holds one bit per event type, at byte type / 8 and bit type % 8: type 15 is bit 7
    /// of byte 1 and type 16 is bit 0 of byte 2, so selecting both takes a MaskLength of at least
    /// 3.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct GenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EventType;
        public uint Cookie;
        /// <summary>
        /// Valid only between a successful XGetEventData and XFreeEventData; for a raw button event
        /// it points to a RawEvent.
        /// </summary>
        public void* Data;
    }

    /// <summary>The head of an XIRawEvent, up to the button number.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct RawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EventType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    /// <summary>Room for any event: Xlib's XEvent union is 24 longs.</summary>
    [InlineArray(24)]
    public struct Event
    {
        private nint _element;
    }

    [LibraryImport(XlibName)]
    public static partial nint XOpenDisplay(nint name);

    [LibraryImport(XlibName)]
    public static partial int XCloseDisplay(nint display);

    /// <summary>The display that <see cref="XOpenDisplay"/> opens for this name (null: the one DISPLAY names).</summary>
    [LibraryImport(XlibName)]
    public static partial nint XDisplayName(nint name);

    [LibraryImport(XlibName)]
    public static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(XlibName, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    /// <summary>
    /// Returns the number of queued events without blocking, so checking it first keeps XNextEvent
    /// from waiting on an empty queue.
    /// </summary>
    [LibraryImport(XlibName)]
    public static partial int XPending(nint display);

    [LibraryImport(XlibName)]
    public static partial int XNextEvent(nint display, Event* e);

    [LibraryImport(XlibName)]
    public static partial int XGetEventData(nint display, GenericEventCookie* cookie);

    [LibraryImport(XlibName)]
    public static partial void XFreeEventData(nint display, GenericEventCookie* cookie);

    [LibraryImport(XlibName)]
    public static partial int XFlush(nint display);

    [LibraryImport(XlibName, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    /// <summary>
    /// Offset and length count 32-bit units, but format-32 items come back as C longs, 8 bytes each
    /// here; the returned data is to be freed with XFree.
    /// </summary>
    [LibraryImport(XlibName)]
    public static partial int XGetWindowProperty(
        nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint requestedType,
        out nuint actualType, out int actualFormat, out nuint itemCount, out nuint bytesAfter, out nint data);

    [LibraryImport(XlibName)]
    public static partial int XFree(nint data);

    /// <summary>
    /// Takes the version the client wants and overwrites it with the one the server supports.
    /// </summary>
    [LibraryImport(XInputName)]
    public static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(XInputName)]
    public static partial int XISelectEvents(nint display, nuint window, EventMask* masks, int count);
}
