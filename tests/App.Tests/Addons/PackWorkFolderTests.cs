using BlockShelf.App.AddonZip;
using BlockShelf.App.Delivery;
using BlockShelf.App.Tests.Support;

namespace BlockShelf.App.Tests.Addons;

public class PackWorkFolderTests
{
    [Fact]
    public void Work_folders_that_killed_pack_builds_left_are_swept_at_start_up_and_finished_packs_stay()
    {
        var outside = Directory.CreateTempSubdirectory("blockshelf-outside").FullName;
        File.WriteAllText(Path.Combine(outside, "keep.txt"), "not the app's");
        string[] killed = [];
        string[] kept = [];
        try
        {
            using var app = TestApp.Start(build: false);
            var root = app.Root;
            var addons = root + AddonZipCreator.DIRECTORY_NAME_ROOT + "/";
            var skins = root + FileZipCreatorTarnelAndroid.DIRECTORY_NAME_ROOT_TarnelAndroid + "/";
            // What a kill during a build leaves: the work folder with a truncated entity file or half a skin pack.
            Directory.CreateDirectory(addons + "zombie_1/entities");
            File.WriteAllText(addons + "zombie_1/entities/entity.json", "{\"format_version\":\"1.16.0\",\"minecraft:ent");
            File.WriteAllBytes(addons + "zombie_1/pack_icon.png", [0x89, 0x50]);
            Directory.CreateDirectory(skins + "Bob_2/texts");
            File.WriteAllText(skins + "Bob_2/manifest.json", "{\"format_version\":1,");
            File.WriteAllText(addons + "zombie_0.mcpack", "an earlier pack");
            File.WriteAllText(skins + "Bob_1Bob_1.mcpack", "an earlier skin pack");
            Directory.CreateSymbolicLink(addons + "linked", outside);
            killed = [addons + "zombie_1", skins + "Bob_2"];
            kept = [addons + "zombie_0.mcpack", skins + "Bob_1Bob_1.mcpack"];

            app.Build();
            Assert.All(killed, d => Assert.False(Directory.Exists(d), d));
            Assert.All(kept, f => Assert.True(File.Exists(f), f));
            Assert.Contains(app.Log, e => e.Message == "Removed 2 pack work folders that interrupted builds had left.");
            Assert.Equal("not the app's", File.ReadAllText(Path.Combine(outside, "keep.txt")));
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }
}
