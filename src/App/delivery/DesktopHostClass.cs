using BlockShelf.Engine;
using BlockShelf.Engine.Services;

namespace BlockShelf.App.AndroidBridge;

/// <summary>
/// The app package's host side on the desktop, with the three static calls the bridge makes by name:
/// "setActivity" keeps the running app, "installMode" hands a file to the game (the operating system's
/// handler for the file, or the configured install command, which gets the path as one argument and never
/// through a shell), "showToast" shows an in-window toast. Every hand-over is recorded.
/// </summary>
public sealed class DesktopHostClass
{
    /// <summary>The name the bridge asks for, as on the phone.</summary>
    public const string ClassName = "com.example.open.OpenUrl";

    private readonly List<HandOver> _handOvers = [];

    public DesktopHostClass(Runtime runtime) => App = runtime;

    /// <summary>The app whose services (shell, toasts) the calls use.</summary>
    public Runtime App { get; }

    /// <summary>What "setActivity" was last given.</summary>
    public object? Activity { get; private set; }

    /// <summary>Every file handed to the game, in order.</summary>
    public IReadOnlyList<HandOver> HandOvers => _handOvers;

    /// <summary>Calls one of the class's static methods by its name, as the phone's bridge does.</summary>
    public void CallStatic(string method, params object?[] args)
    {
        switch (method)
        {
            case "setActivity" when args.Length == 1:
                SetActivity(args[0]);
                break;
            case "installMode" when args.Length == 3 && args[0] is string package && args[1] is string path:
                InstallMode(package, path, args[2]);
                break;
            case "showToast" when args.Length == 1 && args[0] is string text:
                ShowToast(text);
                break;
            default:
                throw new MissingMethodException(ClassName, $"{method} with {args.Length} argument(s)");
        }
    }

    public void SetActivity(object? activity) => Activity = activity;

    /// <summary>What the user reads when no program could be started for a file.</summary>
    public const string NoHandlerToast = "No program on this computer opens this file. Is Minecraft installed?";

    /// <summary>Records the hand-over, then opens the file; when no program can be started the user is told.</summary>
    public void InstallMode(string packageName, string path, object? activity)
    {
        var opened = App.Platform.Shell.OpenFile(path);
        _handOvers.Add(new HandOver(packageName, path, App.Clock.FrameCount, opened));
        if (opened) return;
        App.Log.Warning($"No program took {path} for {packageName}.");
        App.Platform.Toasts.Show(NoHandlerToast);
    }

    public void ShowToast(string text) => App.Platform.Toasts.Show(text);

    /// <summary>One file handed to the game: the game's package, the path, the frame, and whether a handler started.</summary>
    public readonly record struct HandOver(string PackageName, string Path, int Frame, bool Opened);
}
