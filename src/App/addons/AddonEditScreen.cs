using BlockShelf.Engine.Scene;

namespace BlockShelf.App.AddonMaker.Panels;

/// <summary>The edit screen of one creature: its four statistics and the pack name, saved and installed together.</summary>
public sealed partial class AddonEditScreen : Component
{
}
