namespace BlockShelf.Engine.Rendering;

/// <summary>How hard the ETC2 encoder searches.</summary>
public enum Etc2Quality
{
    /// <summary>One pass with computed choices, tens of megapixels a second: for pictures compressed while the app runs.</summary>
    Fast,

    /// <summary>Every mode fitted and searched; a hundred times slower, for files written once ahead of time.</summary>
    Thorough,
}
