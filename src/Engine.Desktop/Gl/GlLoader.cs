using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Desktop.Gl;

/// <summary>
/// Finds OpenGL entry points in the system's GL library, the same one raylib's window library drew its
/// context from. Linux asks GLX (glXGetProcAddressARB from libGL.so.1); Windows asks wglGetProcAddress and
/// falls back to opengl32.dll's exports, which is where the GL 1.1 functions live; macOS exports everything
/// from the OpenGL framework.
/// </summary>
internal sealed unsafe class GlLoader
{
    private readonly IntPtr library;
    private readonly delegate* unmanaged<byte*, IntPtr> getProcAddress;
    private readonly string libraryName;

    private GlLoader(IntPtr library, delegate* unmanaged<byte*, IntPtr> getProcAddress, string libraryName)
    {
        this.library = library;
        this.getProcAddress = getProcAddress;
        this.libraryName = libraryName;
    }

    public static GlLoader Open()
    {
        if (OperatingSystem.IsWindows())
        {
            IntPtr lib = LoadLibrary("opengl32.dll");
            return new GlLoader(lib, (delegate* unmanaged<byte*, IntPtr>)Export(lib, "wglGetProcAddress", "opengl32.dll"),
                "opengl32.dll");
        }

        if (OperatingSystem.IsMacOS())
        {
            const string Framework = "/System/Library/Frameworks/OpenGL.framework/OpenGL";
            return new GlLoader(LoadLibrary(Framework), null, Framework);
        }

        IntPtr gl = LoadLibrary("libGL.so.1");
        IntPtr proc = NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out IntPtr arb)
            ? arb
            : Export(gl, "glXGetProcAddress", "libGL.so.1");
        return new GlLoader(gl, (delegate* unmanaged<byte*, IntPtr>)proc, "libGL.so.1");
    }

    /// <summary>The address of a GL function; raises <see cref="EntryPointNotFoundException"/> naming it when missing.</summary>
    public IntPtr Get(string name)
    {
        IntPtr address = IntPtr.Zero;
        if (getProcAddress != null)
        {
            byte[] utf8 = Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* p = utf8)
            {
                address = getProcAddress(p);
            }

            // wglGetProcAddress answers 1, 2, 3 or -1 instead of null for some failures.
            if (address is 1 or 2 or 3 or -1)
            {
                address = IntPtr.Zero;
            }
        }

        if (address == IntPtr.Zero && NativeLibrary.TryGetExport(library, name, out IntPtr exported))
        {
            address = exported;
        }

        if (address == IntPtr.Zero)
        {
            throw new EntryPointNotFoundException(
                $"The OpenGL function {name} was not found through {libraryName}; the GL driver is too old or missing.");
        }

        return address;
    }

    private static IntPtr LoadLibrary(string name)
    {
        try
        {
            return NativeLibrary.Load(name);
        }
        catch (DllNotFoundException e)
        {
            throw new DllNotFoundException(
                $"The OpenGL library {name} cannot be loaded (on Debian: the libgl1 package): {e.Message}", e);
        }
    }

    private static IntPtr Export(IntPtr library, string name, string libraryName) =>
        NativeLibrary.TryGetExport(library, name, out IntPtr address)
            ? address
            : throw new EntryPointNotFoundException($"{libraryName} has no {name}; it is not a usable OpenGL library.");
}
