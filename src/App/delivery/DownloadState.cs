namespace BlockShelf.App.Delivery;

/// <summary>Where a catalogue file that the user asked for stands, as the downloads list shows it.</summary>
public enum DownloadState
{
    /// <summary>Being fetched now (or waiting for its next attempt).</summary>
    Downloading,

    /// <summary>Cancelled, or cut off when the app ended: nothing of it is kept but the record; it can be tried again.</summary>
    Stopped,

    /// <summary>On disk, not handed to the game yet.</summary>
    Downloaded,

    /// <summary>On disk and handed to the game at least once.</summary>
    Installed,
}
