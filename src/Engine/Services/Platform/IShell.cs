namespace BlockShelf.Engine.Services.Platform;

/// <summary>Hands files to other programs: the operating system's handler for the file, or a configured command.</summary>
public interface IShell
{
    /// <summary>Opens the file with its handler; false when no handler could be started.</summary>
    bool OpenFile(string path);

    /// <summary>Shows the file in the system's file manager (its folder, with the file picked where the system can); false when none started.</summary>
    bool ShowInFolder(string path);
}
