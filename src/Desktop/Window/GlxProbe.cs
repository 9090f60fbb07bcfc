/*
 * Finds out whether an X display can give an OpenGL 3.3 core context, and returns either null or a
 * problem with advice for the player. Problem loads the X11 and OpenGL libraries at run time and
 * hands them to Ask, which looks up the functions, connects through OpenSaying and goes through
 * the requirements in order, stopping at the first that is not met. While it runs, the process's
 * error output and later Xlib's error handler are replaced for a moment, and both are put back
 * before the result is returned.
 */
using System.Runtime.InteropServices;

namespace Shiftbot.Desktop;

/// <summary>
/// Asks the X server for what the window library will ask it for, an OpenGL 3.3 core context,
/// before the library does: the library crashes when it cannot have one. It opens the display,
/// makes the context and lets both go again.
/// </summary>
internal static unsafe partial class GlxProbe
{
    /// <summary>
    /// Attribute names and values from the GLX headers; Ask passes them as name and value pairs in
    /// lists ended by 0.
    /// </summary>
    private const int GlxRenderType = 0x8011, GlxRgbaBit = 0x1, GlxDrawableType = 0x8010, GlxWindowBit = 0x1, GlxDoubleBuffer = 5;
    private const int ContextMajor = 0x2091, ContextMinor = 0x2092, ContextProfileMask = 0x9126, ContextCoreProfileBit = 0x1;

    /// <summary>
    /// Static because Xlib calls CountError as a plain function pointer, with no object to carry
    /// the count.
    /// </summary>
    private static int _errors;

    /// <summary>Null when <paramref name="display"/> gives an OpenGL 3.3 core context; else what is missing.</summary>
    public static Display.Problem? Problem(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return new Display.Problem("the X11 library (libX11.so.6) is not installed", "Install it (sudo apt-get install libx11-6)");
        // The names are tried in order and the first that loads is used.
        if (!TryLoad(["libGLX.so.0", "libGL.so.1", "libGL.so"], out var glx))
            return new Display.Problem("no OpenGL library (libGL.so.1) is installed", "Install Mesa's OpenGL (sudo apt-get install libgl1 libgl1-mesa-dri)");
        // GetExport throws when a library lacks a function, and the catch turns that into a
        // problem text like the others.
        try
        {
            return Ask(x11, glx, display);
        }
        catch (EntryPointNotFoundException ex)
        {
            return new Display.Problem($"the OpenGL library lacks {ex.Message}", "Install Mesa's OpenGL (sudo apt-get install libgl1 libgl1-mesa-dri)");
        }
    }

    private static Display.Problem? Ask(IntPtr x11, IntPtr glx, string name)
    {
        // Every library function is looked up before the display is opened, so a missing one
        // throws while there is no connection to close.
        var openDisplay = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var closeDisplay = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var defaultScreen = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
        var sync = (delegate* unmanaged<IntPtr, int, int>)NativeLibrary.GetExport(x11, "XSync");
        var free = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XFree");
        var setErrorHandler = (delegate* unmanaged<delegate* unmanaged<IntPtr, IntPtr, int>, IntPtr>)NativeLibrary.GetExport(x11, "XSetErrorHandler");
        var queryExtension = (delegate* unmanaged<IntPtr, int*, int*, int>)NativeLibrary.GetExport(glx, "glXQueryExtension");
        var extensions = (delegate* unmanaged<IntPtr, int, byte*>)NativeLibrary.GetExport(glx, "glXQueryExtensionsString");
        var chooseConfig = (delegate* unmanaged<IntPtr, int, int*, int*, IntPtr*>)NativeLibrary.GetExport(glx, "glXChooseFBConfig");
        var getProcAddress = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(glx, "glXGetProcAddressARB");
        var destroyContext = (delegate* unmanaged<IntPtr, IntPtr, void>)NativeLibrary.GetExport(glx, "glXDestroyContext");

        IntPtr dpy = OpenSaying(openDisplay, name, out string said);
        if (dpy == IntPtr.Zero)
            return new Display.Problem($"the X display {Display.Printable(name)} refused the connection{(said.Length > 0 ? $" (\"{Display.Printable(said)}\")" : "")}",
                "Check that this user may use it (xauth, xhost)");
        // From here on each return passes through the finally, which closes the connection.
        try
        {
            int errorBase, eventBase;
            if (queryExtension(dpy, &errorBase, &eventBase) == 0)
                return NoOpenGl(name, "it has no OpenGL (GLX) at all");
            int screen = defaultScreen(dpy);
            string known = Marshal.PtrToStringUTF8((IntPtr)extensions(dpy, screen)) ?? "";
            // Whole words are compared because one name begins the other: a substring search for
            // GLX_ARB_create_context would also match GLX_ARB_create_context_profile.
            var words = known.Split(' ');
            if (!words.Contains("GLX_ARB_create_context") || !words.Contains("GLX_ARB_create_context_profile"))
                return NoOpenGl(name, "its OpenGL cannot make versioned contexts");
            int* wanted = stackalloc int[] { GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit, GlxDoubleBuffer, 1, 0 };
            int count = 0;
            IntPtr* configs = chooseConfig(dpy, screen, wanted, &count);
            if (configs == null || count == 0)
                return NoOpenGl(name, "it has no double-buffered OpenGL window format");
            IntPtr create;
            // An extension function is asked for by name at run time, as the library need not
            // export it. The lookup may give a pointer even for an unsupported function, so the
            // extension check above has to come first.
            fixed (byte* proc = "glXCreateContextAttribsARB\0"u8) create = getProcAddress(proc);
            if (create == IntPtr.Zero) { free((IntPtr)configs); return NoOpenGl(name, "its OpenGL cannot make versioned contexts"); }
            int* attributes = stackalloc int[] { ContextMajor, 3, ContextMinor, 3, ContextProfileMask, ContextCoreProfileBit, 0 };
            // A refused context is an X error, and Xlib's own handler ends the process on one.
            _errors = 0;
            // The handler belongs to the whole process, so the previous one is kept and put back
            // in the finally.
            var previous = setErrorHandler(&CountError);
            IntPtr context;
            try
            {
                context = ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)create)(dpy, configs[0], IntPtr.Zero, 1, attributes);
                // X errors arrive later than the call that caused them. This round trip brings
                // them in while CountError is still installed.
                sync(dpy, 0);
                if (context != IntPtr.Zero) destroyContext(dpy, context);
                // Does the same for errors from destroying the context, before the old handler
                // returns.
                sync(dpy, 0);
            }
            finally
            {
                setErrorHandler((delegate* unmanaged<IntPtr, IntPtr, int>)previous);
                free((IntPtr)configs);
            }
            // An error counts as a refusal even when a context handle came back.
            return context == IntPtr.Zero || _errors > 0 ? NoOpenGl(name, "it offers no OpenGL 3.3 core context, which the game draws with") : null;
        }
        finally
        {
            closeDisplay(dpy);
        }
    }

    /// <summary>
    /// Opens the display with what the X library prints on the way (it says why a server refused,
    /// on the terminal) caught in <paramref name="said"/>, so the player reads one line, the game's.
    /// </summary>
    private static IntPtr OpenSaying(delegate* unmanaged<byte*, IntPtr> openDisplay, string name, out string said)
    {
        said = "";
        byte[] text = System.Text.Encoding.UTF8.GetBytes(name + "\0");
        int* pipe = stackalloc int[2];
        byte* buffer = stackalloc byte[1024];
        int saved = -1;
        // If the pipe or the redirection fails, saved stays or becomes -1 and the display is
        // opened uncaught, with said left empty.
        if (Pipe(pipe) == 0)
        {
            saved = Dup(2);
            if (saved < 0 || Dup2(pipe[1], 2) < 0)
            {
                if (saved >= 0) Close(saved);
                Close(pipe[0]);
                Close(pipe[1]);
                saved = -1;
            }
        }
        IntPtr dpy;
        try
        {
            fixed (byte* t = text) dpy = openDisplay(t);
        }
        finally
        {
            if (saved >= 0)
            {
                // Restoring descriptor 2 also drops its copy of the pipe's writing end. Were any
                // copy still open, the read below would wait forever when nothing was printed.
                Dup2(saved, 2);
                Close(saved);
                // With the writing end closed, the read takes what was said (a short line or two) and ends.
                Close(pipe[1]);
                long n = Read(pipe[0], buffer, 1024);
                Close(pipe[0]);
                // Joins the printed lines into one and drops blank ones: "a\n\nb\n" becomes "a b".
                // Anything past 1024 bytes is cut off.
                if (n > 0) said = string.Join(" ", System.Text.Encoding.UTF8.GetString(buffer, (int)n).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            }
        }
        return dpy;
    }

    [LibraryImport("libc", EntryPoint = "pipe")]
    private static partial int Pipe(int* fds);

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "read")]
    private static partial nint Read(int fd, byte* buffer, nint count);

    private static Display.Problem NoOpenGl(string display, string why) =>
        new($"the X display {Display.Printable(display)} is no use: {why}", "Update the graphics driver or install Mesa's (sudo apt-get install libgl1-mesa-dri)");

    /// <summary>
    /// Returning normally is what keeps the process alive, since Xlib then carries on after the
    /// failed request.
    /// </summary>
    [UnmanagedCallersOnly]
    private static int CountError(IntPtr display, IntPtr error)
    {
        _errors++;
        return 0;
    }

    private static bool TryLoad(string[] names, out IntPtr handle)
    {
        foreach (var n in names)
            if (NativeLibrary.TryLoad(n, out handle)) return true;
        handle = IntPtr.Zero;
        return false;
    }
}
