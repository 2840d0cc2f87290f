using BlockShelf.App.Catalogue;
using BlockShelf.Engine.Scene;

namespace BlockShelf.App.Tests.Support;

/// <summary>
/// Run as <c>dotnet BlockShelf.App.Tests.dll favourite APP-ARGS</c>: the real app in its own process, which, once the
/// catalogue is in, turns the first mod's favourite over as a tap on its heart would and prints the key and new value.
/// </summary>
public static class ChildApp
{
    public const string Favourite = "favourite";
    public const string ChangedLine = "favourite changed:";

    public static int Main(string[] args)
    {
        if (args.Length >= 2 && args[0] == Window.SearchWindowTests.Mode) return Window.SearchWindowTests.Run(args[1..]);
        if (args.Length >= 2 && args[0] == Window.GuidesWindowTests.Mode) return Window.GuidesWindowTests.Run(args[1..]);
        if (args.Length >= 2 && args[0] == Window.DeliveryWindowTests.Mode) return Window.DeliveryWindowTests.Run(args[1..]);
        if (args.Length >= 2 && args[0] == Window.AddonMakerWindowTests.Mode) return Window.AddonMakerWindowTests.Run(args[1..]);
        if (args.Length >= 2 && args[0] == Window.SkinStudioWindowTests.Mode) return Window.SkinStudioWindowTests.Run(args[1..]);
        if (args.Length >= 2 && args[0] == Window.SkinStudioScreenshotTests.Mode) return Window.SkinStudioScreenshotTests.RunShots(args[1..]);
        if (args.Length == 0 || args[0] != Favourite) return 0;
        return Program.Run(args[1..], runtime => new GameObject("FavouriteFlipper").AddComponent<FavouriteFlipper>());
    }

    private sealed class FavouriteFlipper : Component
    {
        private bool _done;

        protected override void Update()
        {
            if (_done || SceneControllerTarnelAndroid.Instance is not { } controller || controller._modsListTarnelAndroid.Count == 0) return;
            _done = true;
            var entry = controller._modsListTarnelAndroid[0];
            bool value = !entry.IsFavoritesTarnelAndroid;
            controller.SetFavoriteFromList(entry, value);
            Console.WriteLine($"{ChangedLine} {entry.FavoriteKey} {(value ? 1 : 0)}");
        }
    }
}
