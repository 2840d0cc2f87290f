using System.Diagnostics;

namespace BlockShelf.Bench;

/// <summary>
/// Two small C programs compiled on the spot with the system's C compiler into the bench cache folder:
/// a plain Raylib window (the Raylib native library that the Raylib-cs package ships, loaded from its path;
/// the app's window flags and size, frames cleared and presented), and a preloaded library that notes the
/// moment the first whole frame drawn reached the X server. Under Xvfb, Mesa's software renderer presents a
/// frame by putting its image into the window once it has finished drawing it; the window library clears a
/// new window with one such swap as it makes it, so the second whole-window image is the first frame drawn.
/// The library waits for that request to be done (XSync) and writes "bench-presented NS" to standard error, NS being the monotonic clock in
/// nanoseconds, the clock <see cref="Stopwatch"/> reads. Any program drawing through Mesa into an X window
/// is timed the same way, the app as the plain window, without a line of code in either.
/// </summary>
internal static class NativeWindow
{
    public const string PresentedMark = "bench-presented ";

    /// <summary>The plain window and the preloaded library, or why they could not be made.</summary>
    public static (string? Window, string? Shim, string? Problem) Build()
    {
        string dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache", "blockshelf-bench", "native");
        Directory.CreateDirectory(dir);
        string window = Path.Combine(dir, "raylib-window"), shim = Path.Combine(dir, "presented.so");
        string windowSource = Path.Combine(dir, "raylib-window.c"), shimSource = Path.Combine(dir, "presented.c");
        if (!File.Exists(windowSource) || File.ReadAllText(windowSource) != WindowSource || !File.Exists(window))
        {
            File.WriteAllText(windowSource, WindowSource);
            if (Compile("-O2", "-o", window, windowSource, "-ldl") is { } problem) return (null, null, problem);
        }
        if (!File.Exists(shimSource) || File.ReadAllText(shimSource) != ShimSource || !File.Exists(shim))
        {
            File.WriteAllText(shimSource, ShimSource);
            if (Compile("-O2", "-shared", "-fPIC", "-o", shim, shimSource, "-ldl") is { } problem) return (null, null, problem);
        }
        return (window, shim, null);
    }

    /// <summary>The Raylib native library that the Raylib-cs package ships, beside the bench's own files.</summary>
    public static string? RaylibLibrary()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        return File.Exists(path) ? path : null;
    }

    private static string? Compile(params string[] args)
    {
        var start = new ProcessStartInfo("cc") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start)!;
            string errors = process.StandardError.ReadToEnd();
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0 ? null : $"cc failed: {errors.Trim()}";
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            return $"no C compiler ({ex.Message})";
        }
    }

    private const string WindowSource = """
        /* A plain Raylib window: the app's flags and size, frames cleared and presented, then closed.
           The library is the one the Raylib-cs package ships, loaded from the path given. */
        #include <dlfcn.h>
        #include <stdio.h>
        #include <stdlib.h>

        typedef struct { unsigned char r, g, b, a; } Color;

        int main(int argc, char **argv)
        {
            if (argc < 2) { fprintf(stderr, "usage: raylib-window LIBRAYLIB [FRAMES]\n"); return 2; }
            void *rl = dlopen(argv[1], RTLD_NOW | RTLD_GLOBAL);
            if (!rl) { fprintf(stderr, "%s\n", dlerror()); return 2; }
            int frames = argc > 2 ? atoi(argv[2]) : 1;
            void (*SetTraceLogLevel)(int) = dlsym(rl, "SetTraceLogLevel");
            void (*SetConfigFlags)(unsigned) = dlsym(rl, "SetConfigFlags");
            void (*InitWindow)(int, int, const char *) = dlsym(rl, "InitWindow");
            int (*IsWindowReady)(void) = dlsym(rl, "IsWindowReady");
            void (*SetTargetFPS)(int) = dlsym(rl, "SetTargetFPS");
            int (*WindowShouldClose)(void) = dlsym(rl, "WindowShouldClose");
            void (*BeginDrawing)(void) = dlsym(rl, "BeginDrawing");
            void (*ClearBackground)(Color) = dlsym(rl, "ClearBackground");
            void (*DrawRectangle)(int, int, int, int, Color) = dlsym(rl, "DrawRectangle");
            void (*EndDrawing)(void) = dlsym(rl, "EndDrawing");
            void (*CloseWindow)(void) = dlsym(rl, "CloseWindow");
            SetTraceLogLevel(4);
            /* resizable, high DPI, vsync hint: the app's window flags */
            SetConfigFlags(0x00000004 | 0x00002000 | 0x00000040);
            InitWindow(540, 1170, "raylib-window");
            if (!IsWindowReady()) return 2;
            SetTargetFPS(60);
            for (int i = 0; i < frames && !WindowShouldClose(); i++)
            {
                BeginDrawing();
                ClearBackground((Color){ 24, 26, 32, 255 });
                DrawRectangle(20, 20, 500, 120, (Color){ 93, 187, 74, 255 });
                EndDrawing();
            }
            CloseWindow();
            return 0;
        }
        """;

    private const string ShimSource = """
        /* Notes the moment the first whole frame drawn reached the X server: Mesa's software renderer puts each
           finished frame into the window with XPutImage or XShmPutImage; after the first frame of at least
           200 x 200 pixels that follows the window's own clearing, the request is waited for (XSync) and the
           monotonic clock written to standard error. */
        #define _GNU_SOURCE
        #include <dlfcn.h>
        #include <stdio.h>
        #include <time.h>
        #include <unistd.h>

        typedef struct _XDisplay Display;
        typedef unsigned long Drawable;
        typedef void *GC;
        typedef void XImage;

        static int reported, images;

        /* The driver loads the X libraries out of the global scope: they are looked up by name there. */
        static void *lookup(const char *lib, const char *name)
        {
            void *f = dlsym(RTLD_NEXT, name);
            if (f) return f;
            void *h = dlopen(lib, RTLD_NOW | RTLD_NOLOAD);
            if (!h) h = dlopen(lib, RTLD_NOW);
            return h ? dlsym(h, name) : NULL;
        }

        static void report(Display *d, unsigned w, unsigned h)
        {
            if (reported || (unsigned long)w * h < 40000) return;
            /* The window library clears a new window with one swap as it makes it: the frame is the next one. */
            if (++images < 2) return;
            reported = 1;
            int (*sync)(Display *, int) = (int (*)(Display *, int))lookup("libX11.so.6", "XSync");
            if (sync) sync(d, 0);
            struct timespec t;
            clock_gettime(CLOCK_MONOTONIC, &t);
            char line[96];
            int n = snprintf(line, sizeof line, "bench-presented %lld\n", (long long)t.tv_sec * 1000000000LL + t.tv_nsec);
            if (write(2, line, n) < 0) { }
        }

        int XPutImage(Display *d, Drawable dr, GC gc, XImage *im, int sx, int sy, int dx, int dy, unsigned w, unsigned h)
        {
            static int (*real)(Display *, Drawable, GC, XImage *, int, int, int, int, unsigned, unsigned);
            if (!real) real = (int (*)(Display *, Drawable, GC, XImage *, int, int, int, int, unsigned, unsigned))lookup("libX11.so.6", "XPutImage");
            int r = real(d, dr, gc, im, sx, sy, dx, dy, w, h);
            report(d, w, h);
            return r;
        }

        int XShmPutImage(Display *d, Drawable dr, GC gc, XImage *im, int sx, int sy, int dx, int dy, unsigned w, unsigned h, int ev)
        {
            static int (*real)(Display *, Drawable, GC, XImage *, int, int, int, int, unsigned, unsigned, int);
            if (!real) real = (int (*)(Display *, Drawable, GC, XImage *, int, int, int, int, unsigned, unsigned, int))lookup("libXext.so.6", "XShmPutImage");
            int r = real(d, dr, gc, im, sx, sy, dx, dy, w, h, ev);
            report(d, w, h);
            return r;
        }
        """;
}
