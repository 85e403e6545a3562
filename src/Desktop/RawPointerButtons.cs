using FlumboozleBirds.Engine.Logging;
using Raylib_cs;

namespace FlumboozleBirds.Desktop;

/// <summary>
/// Left-button presses and releases as the X server reports them: XInput2 raw button events, which
/// any client may select on the root window, read on an X connection of its own. raylib only compares
/// the button's state from frame to frame, so a click whose press and release arrive in one event poll
/// (a quick click, a touchpad tap) leaves no trace there; here every one arrives.
/// </summary>
internal sealed unsafe class RawPointerButtons : IPointerButtons, IDisposable
{
    private const int LeftButton = 1;

    private readonly nint _display;
    private readonly int _opcode;

    private RawPointerButtons(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Null when there is no X server or it has no XInput 2.1 (Wayland-only desktops, other systems).</summary>
    public static RawPointerButtons? TryOpen(Log log)
    {
        if (!X11.HasDisplay)
        {
            return null;
        }

        try
        {
            return Open(log);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info($"No XInput2 library ({ex.Message}); very short clicks may be missed.");
            return null;
        }
    }

    public void Read(PointerPressBuffer queue)
    {
        X11.Event e;
        while (X11.XPending(_display) > 0)
        {
            // Xlib reports failures through its error handler; the values these calls return say nothing more.
            _ = X11.XNextEvent(_display, &e);
            var cookie = (X11.GenericEventCookie*)&e;
            if (cookie->Type != X11.GenericEvent || cookie->Extension != _opcode || X11.XGetEventData(_display, cookie) == 0)
            {
                continue;
            }

            var raw = (X11.RawEvent*)cookie->Data;
            if (raw->Detail == LeftButton)
            {
                // Raw events come from the whole screen: only a press into this window is the player's.
                if (cookie->EventType == X11.RawButtonPress && Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen())
                {
                    queue.Press();
                }
                else if (cookie->EventType == X11.RawButtonRelease)
                {
                    queue.Release();
                }
            }

            X11.XFreeEventData(_display, cookie);
        }
    }

    public void Dispose() => _ = X11.XCloseDisplay(_display);

    private static RawPointerButtons? Open(Log log)
    {
        var display = X11.XOpenDisplay(0);
        if (display == 0)
        {
            log.Info("Could not open a second X connection for the pointer; very short clicks may be missed.");
            return null;
        }

        // 2.1 and later deliver raw events even while another client grabs the pointer.
        int major = 2, minor = 2;
        if (X11.XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0
            || X11.XIQueryVersion(display, ref major, ref minor) != 0
            || major * 100 + minor < 201)
        {
            _ = X11.XCloseDisplay(display);
            log.Info("The X server has no XInput 2.1; very short clicks may be missed.");
            return null;
        }

        var mask = stackalloc byte[4];
        mask[X11.RawButtonPress >> 3] |= (byte)(1 << (X11.RawButtonPress & 7));
        mask[X11.RawButtonRelease >> 3] |= (byte)(1 << (X11.RawButtonRelease & 7));
        var select = new X11.EventMask { DeviceId = X11.AllMasterDevices, MaskLength = 4, Mask = mask };
        _ = X11.XISelectEvents(display, X11.XDefaultRootWindow(display), &select, 1);
        _ = X11.XFlush(display);
        log.Debug("Pointer buttons: XInput2 raw events.");
        return new RawPointerButtons(display, opcode);
    }
}
