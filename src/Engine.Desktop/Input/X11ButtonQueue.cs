using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Desktop.Input;

/// <summary>
/// The mouse button presses and releases of the window, one by one as the X server sent them. raylib keeps only the
/// buttons' state at the end of a poll, so a press and release read by the same poll (a quick tap, a synthetic
/// click) would leave no trace; this queue sees each event as the window's connection reads it, through Xlib's
/// hook for turning wire events into events, and hands on to the converter that was there before. It finds the
/// window's connection as the display of the current GLX context, so it is installed on the window's thread once
/// the window is open; without X11 or GLX it stays off and the state alone is read.
/// </summary>
internal static unsafe class X11ButtonQueue
{
    private const int ButtonPress = 4;
    private const int ButtonRelease = 5;

    // XButtonEvent on LP64: int type, then x and y at 64 and 68, button at 84.
    private const int XOffset = 64;
    private const int YOffset = 68;
    private const int ButtonOffset = 84;

    private static readonly Lock Gate = new();
    private static readonly List<RawButtonEvent> Pending = [];
    private static IntPtr display;
    private static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int> previousPress;
    private static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int> previousRelease;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, IntPtr> setWireToEvent;

    /// <summary>Whether the hook is in place on the window's connection.</summary>
    public static bool Installed
    {
        get
        {
            lock (Gate)
            {
                return display != IntPtr.Zero;
            }
        }
    }

    /// <summary>Hooks the connection of the current GLX context; false (and nothing changed) where there is none.</summary>
    public static bool Install()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        IntPtr current = CurrentGlxDisplay();
        if (current == IntPtr.Zero || !TryExport("libX11.so.6", "XESetWireToEvent", out IntPtr set))
        {
            return false;
        }

        lock (Gate)
        {
            if (display == current)
            {
                return true;
            }

            setWireToEvent = (delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, IntPtr>)set;
            delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int> press = &OnPress;
            delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int> release = &OnRelease;
            previousPress = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int>)setWireToEvent(current, ButtonPress, (IntPtr)press);
            previousRelease = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int>)setWireToEvent(current, ButtonRelease, (IntPtr)release);
            display = current;
            Pending.Clear();
            return true;
        }
    }

    /// <summary>Gives the connection its own converters back; called before the window closes.</summary>
    public static void Uninstall()
    {
        lock (Gate)
        {
            if (display == IntPtr.Zero)
            {
                return;
            }

            setWireToEvent(display, ButtonPress, (IntPtr)previousPress);
            setWireToEvent(display, ButtonRelease, (IntPtr)previousRelease);
            display = IntPtr.Zero;
            Pending.Clear();
        }
    }

    /// <summary>Moves the events read since the last call into <paramref name="into"/>, oldest first.</summary>
    public static void TakeInto(List<RawButtonEvent> into)
    {
        lock (Gate)
        {
            into.AddRange(Pending);
            Pending.Clear();
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnPress(IntPtr dpy, IntPtr xevent, IntPtr wire) => Convert(dpy, xevent, wire, previousPress, true);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnRelease(IntPtr dpy, IntPtr xevent, IntPtr wire) => Convert(dpy, xevent, wire, previousRelease, false);

    private static int Convert(IntPtr dpy, IntPtr xevent, IntPtr wire,
        delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int> previous, bool down)
    {
        int kept = previous != null ? previous(dpy, xevent, wire) : 0;
        if (kept == 0 || dpy != display)
        {
            return kept;
        }

        // X numbers the left, middle and right buttons 1, 2, 3 (4 to 7 are wheel steps); the engine's are 0, 2, 1.
        uint button = *(uint*)((byte*)xevent + ButtonOffset);
        int engine = button switch
        {
            1 => 0,
            2 => 2,
            3 => 1,
            _ => -1,
        };
        if (engine >= 0)
        {
            var at = new Vector2(*(int*)((byte*)xevent + XOffset), *(int*)((byte*)xevent + YOffset));
            lock (Gate)
            {
                Pending.Add(new RawButtonEvent(engine, down, at));
            }
        }

        return kept;
    }

    private static IntPtr CurrentGlxDisplay()
    {
        foreach (string library in new[] { "libGLX.so.0", "libGL.so.1" })
        {
            if (TryExport(library, "glXGetCurrentDisplay", out IntPtr get))
            {
                return ((delegate* unmanaged[Cdecl]<IntPtr>)get)();
            }
        }

        return IntPtr.Zero;
    }

    private static bool TryExport(string library, string name, out IntPtr address)
    {
        address = IntPtr.Zero;
        return NativeLibrary.TryLoad(library, out IntPtr handle) && NativeLibrary.TryGetExport(handle, name, out address);
    }
}
