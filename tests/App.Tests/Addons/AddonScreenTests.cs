using System.IO.Compression;
using System.Text.Json.Nodes;
using BlockShelf.App.AddonMaker.Panels;
using BlockShelf.App.Addons;
using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.App.Tests.Support;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Services;
using BlockShelf.Engine.UI;
using BlockShelf.LocalCloud;

namespace BlockShelf.App.Tests.Addons;

/// <summary>The addon maker's screens on the headless host, driven by taps and typing.</summary>
public class AddonScreenTests
{
    private const string Tile = "Canvas/Home/Body/Viewport/Content/Tools/Addons";

    /// <summary>The app with the addon maker open and every card of "All" ready.</summary>
    private static TestApp Open(LocalCloudOptions? options = null, Action<string>? editCloud = null, bool waitReady = true)
    {
        var app = TestApp.Start(options: options, editCloud: editCloud);
        app.RunUntilCatalogueReady();
        Assert.True(app.Host.RunUntil(() => app.S.Addons.Content != null, 10));
        app.QuietHome();
        app.Host.Get("Canvas/Home").SetActive(true);
        app.TapInView(Tile);
        app.Host.RunFrames(2);
        Assert.Equal(PanelIds.AddonMaker, app.S.Hub.ShownPanel.Value);
        if (waitReady) Assert.True(app.Host.RunUntil(() => Cards(app).Count > 0 && Cards(app).All(c => c.IsReady), 20));
        return app;
    }

    private static List<MobPanel> Cards(TestApp app) => app.S.Addons.Cards.ToList();

    private static MobPanel Card(TestApp app, string name) => Cards(app).Single(c => c.mobModel!.InternalNameTarnelAndroid == name);

    private static void TapChip(TestApp app, string key)
    {
        app.Host.Tap($"Canvas/AddonMaker/Body/List/Chips/{key}");
        app.Host.RunFrames(1);
    }

    private static void Tap(TestApp app, Component target)
    {
        if (target.GetComponentInParent<ScrollRect>() != null) app.ScrollIntoView(target.GameObject);
        app.Host.Tap(target.GameObject);
        app.Host.RunFrames(1);
    }

    private static AddonEditScreen Edit(TestApp app) => app.S.Addons.addonEditScreen!;

    private static void SetField(TestApp app, InputField field, string text)
    {
        if (field.GetComponentInParent<ScrollRect>() != null) app.ScrollIntoView(field.GameObject);
        app.Host.Tap(field.GameObject);
        app.Host.PressKey(Engine.Host.Key.A, Engine.Host.KeyModifiers.Control);
        if (text.Length == 0) app.Host.PressKey(Engine.Host.Key.Backspace);
        app.Host.Type(text);
        app.Host.PressKey(Engine.Host.Key.Enter);
    }

    [Fact]
    public void The_sub_groups_show_all_the_first_six_and_the_favourites_and_the_shown_one_is_not_rebuilt()
    {
        using var app = Open();
        var all = Cards(app);
        Assert.Equal(app.S.Addons.Content!.ListOfMobModel.Select(m => m.InternalNameTarnelAndroid), all.Select(c => c.mobModel!.InternalNameTarnelAndroid));
        Assert.True(app.Host.Get("Canvas/AddonMaker/Body/List/Chips/All/Selected").ActiveSelf);

        TapChip(app, AddonsScreenController.All);
        Assert.Equal(all, Cards(app)); // the same card objects

        TapChip(app, AddonsScreenController.New);
        Assert.Equal(6, Cards(app).Count);
        Assert.All(Cards(app), c => Assert.True(c.newPanel!.ActiveSelf));
        Assert.False(app.Host.Get("Canvas/AddonMaker/Body/List/Chips/All/Selected").ActiveSelf);

        TapChip(app, AddonsScreenController.Favorites);
        Assert.Empty(Cards(app));
        Assert.Equal(AddonsScreenController.NoFavoritesText, app.S.Addons.emptyText!.Text);
        Assert.True(app.S.Addons.emptyText.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_heart_switched_on_in_All_changes_no_card_and_switched_off_in_Favorites_removes_its_card()
    {
        using var app = Open();
        var cards = Cards(app);
        Tap(app, Card(app, "wolf").likeButton!);
        Tap(app, Card(app, "pig").likeButton!);
        Assert.Equal(cards, Cards(app));
        Assert.Equal(1, app.Runtime.Prefs.GetInt("MobModelIsInFavoriteswolf"));

        TapChip(app, AddonsScreenController.Favorites);
        Assert.Equal(["wolf", "pig"], Cards(app).Select(c => c.mobModel!.InternalNameTarnelAndroid));
        Assert.All(Cards(app), c => Assert.True(c.likeButton!.IsOn));

        Tap(app, Card(app, "wolf").likeButton!);
        Assert.Equal(["pig"], Cards(app).Select(c => c.mobModel!.InternalNameTarnelAndroid));
        Assert.Equal(0, app.Runtime.Prefs.GetInt("MobModelIsInFavoriteswolf", -1));
        Assert.False(app.S.Addons.emptyText!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_card_cannot_be_tapped_before_its_picture_and_document_arrive_but_its_options_open_at_once()
    {
        using var app = Open(new LocalCloudOptions { Latency = TimeSpan.FromSeconds(3) }, waitReady: false);
        Assert.True(app.Host.RunUntil(() => Cards(app).Count > 0, 10));
        var card = Cards(app)[0];
        Assert.False(card.IsReady);
        Assert.Equal(1f, card.loadingAnimation!.Alpha);

        Tap(app, card);
        Assert.False(Edit(app).GameObject.ActiveSelf);
        Tap(app, card.optButton!);
        Assert.True(app.S.Addons.optPopup!.GameObject.ActiveSelf);
        Assert.Equal(card.mobModel!.DisplayNameTarnelAndroid, app.S.Addons.optPopup.titleText!.Text);
        app.Host.Tap("Canvas/AddonMaker/Options/Background");
        Assert.False(app.S.Addons.optPopup.GameObject.ActiveSelf);

        Assert.True(app.Host.RunUntil(() => card.IsReady, 30));
        app.Host.RunSeconds(0.5);
        Assert.Equal(0f, card.loadingAnimation.Alpha);
        Assert.NotNull(card.image!.Sprite);
        Tap(app, card);
        Assert.True(Edit(app).GameObject.ActiveSelf);
        Assert.False(app.S.Addons.listScreen!.ActiveSelf);
    }

    [Fact]
    public void Editing_health_and_installing_hands_a_pack_with_the_new_value_to_the_game()
    {
        using var app = Open();
        Tap(app, Card(app, "zombie"));
        var edit = Edit(app);
        Assert.Equal("minecraft:zombie", edit.IDText!.Text);
        Assert.Equal("/summon minecraft:zombie", edit.summonText!.Text);
        Assert.Equal(["Scale", "Health", "Movement", "Damage"], edit.statRowParent!.Children.Select(r => r.GetComponent<AddonStatRow>()!.leftText!.Text));
        Assert.Equal(["1", "20", "0.23", "3"], edit.statRowParent.Children.Select(r => r.GetComponent<AddonStatRow>()!.GetValueTarnelAndroid()));
        Assert.Equal("Zombie", edit.addonNameInputField!.Text);

        SetField(app, edit.healthStatRow!.inputField!, "55");
        SetField(app, edit.attackStatRow!.inputField!, "4.5");
        SetField(app, edit.addonNameInputField, "Tough zombie");
        Tap(app, edit.saveButton!);

        var pack = app.Root + "MineCraftPacks/Tough zombie.mcpack";
        Assert.Equal([pack], app.Host.HandedOver);
        using (var zip = ZipFile.OpenRead(pack))
        using (var reader = new StreamReader(zip.GetEntry("entities/entity.json")!.Open()))
        {
            var entity = JsonNode.Parse(reader.ReadToEnd())!;
            var components = entity["minecraft:entity"]!["components"]!;
            Assert.Equal(55, components["minecraft:health"]!["value"]!.GetValue<int>());
            Assert.Equal(55, components["minecraft:health"]!["max"]!.GetValue<int>());
            Assert.Equal(4.5, components["minecraft:attack"]!["damage"]!.GetValue<double>());
            Assert.Equal("Tough zombie", (string?)entity["PackName"]);
        }
        Assert.True(edit.GameObject.ActiveSelf); // the edit screen stays
        Assert.Same(edit.backButton, app.S.Hub.backButtonsByPanel[PanelIds.AddonMaker]);

        // Back to the list and in again: the rows show what was saved, the pack name starts from the display name.
        Tap(app, edit.backButton!);
        Assert.True(app.S.Addons.listScreen!.ActiveSelf);
        Assert.False(edit.GameObject.ActiveSelf);
        Assert.Same(app.S.Addons.listBackButton, app.S.Hub.backButtonsByPanel[PanelIds.AddonMaker]);
        Assert.Equal(PanelIds.AddonMaker, app.S.Hub.ShownPanel.Value);
        Tap(app, Card(app, "zombie"));
        Assert.Equal("55", edit.healthStatRow!.GetValueTarnelAndroid());
        Assert.Equal("4.5", edit.attackStatRow!.GetValueTarnelAndroid());
        Assert.Equal("Zombie", edit.addonNameInputField.Text);
    }

    [Fact]
    public void A_creature_installed_edited_and_installed_again_hands_over_the_edited_values()
    {
        using var app = Open();
        Tap(app, Card(app, "zombie"));
        var edit = Edit(app);
        Tap(app, edit.saveButton!);
        SetField(app, edit.healthStatRow!.inputField!, "55");
        Tap(app, edit.saveButton!);

        var pack = app.Root + "MineCraftPacks/Zombie.mcpack";
        Assert.Equal([pack, pack], app.Host.HandedOver);
        using (var zip = ZipFile.OpenRead(pack))
        using (var reader = new StreamReader(zip.GetEntry("entities/entity.json")!.Open()))
            Assert.Equal(55, JsonNode.Parse(reader.ReadToEnd())!["minecraft:entity"]!["components"]!["minecraft:health"]!["value"]!.GetValue<int>());
        Assert.Equal([pack], Directory.GetFileSystemEntries(app.Root + "MineCraftPacks").Select(p => p.Replace('\\', '/')));
    }

    [Theory]
    [InlineData(1, "abc", null)]
    [InlineData(1, "2.5", null)]
    [InlineData(0, "-1", null)]
    [InlineData(2, "1e400", null)]
    [InlineData(3, "", null)]
    [InlineData(-1, "", "Part: one")]
    [InlineData(-1, "", "evil\u202Egnp.exe")]
    public void A_value_not_in_its_field_or_a_misleading_pack_name_is_refused_on_screen_and_nothing_is_installed(int row, string typed, string? packName)
    {
        using var app = Open();
        Tap(app, Card(app, "zombie"));
        var edit = Edit(app);
        var rows = new[] { edit.scaleStatRow!, edit.healthStatRow!, edit.movementStatRow!, edit.attackStatRow! };
        var saved = AddonMakerDownload.GetLocalMobJson("zombie");
        var normal = rows[0].inputField!.TextComponent!.Color;

        if (row >= 0) SetField(app, rows[row].inputField!, typed);
        if (packName != null) SetField(app, edit.addonNameInputField!, packName);
        Tap(app, edit.saveButton!);

        Assert.True(edit.statusText!.GameObject.ActiveSelf);
        if (row >= 0)
        {
            Assert.Equal(MobStatRules.Fields[row].Message, edit.statusText.Text);
            Assert.Equal(Theme.Danger, rows[row].inputField!.TextComponent!.Color);
        }
        else
        {
            Assert.StartsWith("The pack name ", edit.statusText.Text);
            Assert.Equal(Theme.Danger, edit.addonNameInputField!.TextComponent!.Color);
        }
        Assert.Equal(saved, AddonMakerDownload.GetLocalMobJson("zombie"));
        Assert.Empty(app.Host.HandedOver);
        Assert.True(edit.saveButton!.Interactable);

        // Mended, the mark goes and the save goes through.
        if (row >= 0) SetField(app, rows[row].inputField!, "2");
        if (packName != null) SetField(app, edit.addonNameInputField!, "Zombie");
        Assert.All(rows, r => Assert.Equal(normal, r.inputField!.TextComponent!.Color));
        Assert.Equal(normal, edit.addonNameInputField!.TextComponent!.Color);
        Tap(app, edit.saveButton!);
        Assert.False(edit.statusText.GameObject.ActiveSelf);
        Assert.Equal([app.Root + "MineCraftPacks/Zombie.mcpack"], app.Host.HandedOver);
    }

    [Fact]
    public void Install_and_reset_from_the_options_popup()
    {
        using var app = Open();
        var card = Card(app, "iron_golem");
        AddonMakerDownload.SaveMobJson("iron_golem", "{ \"edited\": true, \"PackName\": \"Golem\" }");

        Tap(app, card.optButton!);
        app.Host.Tap("Canvas/AddonMaker/Options/Dialog/Actions/Install");
        Assert.Equal([app.Root + "MineCraftPacks/Golem.mcpack"], app.Host.HandedOver);
        Assert.False(app.S.Addons.optPopup!.GameObject.ActiveSelf);

        Tap(app, card.optButton!);
        app.Host.Tap("Canvas/AddonMaker/Options/Dialog/Actions/Reset");
        Assert.True(app.Host.RunUntil(() => AddonMakerDownload.GetLocalMobJson("iron_golem") == File.ReadAllText(app.CloudFile("AddonMaker/entities/iron_golem.json")), 10));
        Assert.True(app.S.Addons.listScreen!.ActiveSelf);

        Tap(app, card.optButton!);
        app.Host.Tap("Canvas/AddonMaker/Options/Dialog/Actions/Edit");
        Assert.True(Edit(app).GameObject.ActiveSelf);
        Assert.Equal("3", Edit(app).attackStatRow!.GetValueTarnelAndroid()); // the golem's damage is a range
    }

    [Fact]
    public void Escape_closes_the_popup_then_leaves_the_edit_screen_then_the_section()
    {
        using var app = Open();
        var card = Card(app, "wolf");
        Tap(app, card.optButton!);
        app.Host.PressKey(Engine.Host.Key.Escape);
        app.Host.RunFrames(1);
        Assert.False(app.S.Addons.optPopup!.GameObject.ActiveSelf);
        Assert.Equal(PanelIds.AddonMaker, app.S.Hub.ShownPanel.Value);

        Tap(app, card.optButton!);
        app.Host.Tap("Canvas/AddonMaker/Options/Dialog/Actions/Edit");
        Assert.True(Edit(app).GameObject.ActiveSelf);
        app.Host.PressKey(Engine.Host.Key.Escape);
        app.Host.RunFrames(1);
        Assert.False(Edit(app).GameObject.ActiveSelf);
        Assert.True(app.S.Addons.listScreen!.ActiveSelf);

        Tap(app, card.optButton!);
        app.Host.Tap("Canvas/HomeButton");
        Assert.Equal(PanelIds.Home, app.S.Hub.ShownPanel.Value);
        app.TapInView(Tile);
        Assert.False(app.S.Addons.optPopup.GameObject.ActiveSelf);
        app.Host.PressKey(Engine.Host.Key.Escape);
        app.Host.RunFrames(1);
        Assert.Equal(PanelIds.Home, app.S.Hub.ShownPanel.Value);
    }

    [Fact]
    public void A_document_without_components_shows_no_rows_and_saving_writes_nothing()
    {
        using var app = Open();
        const string bare = "{ \"minecraft:entity\": { \"description\": { \"identifier\": \"minecraft:pig\" } } }";
        AddonMakerDownload.SaveMobJson("pig", bare);
        Tap(app, Card(app, "pig"));
        var edit = Edit(app);
        Assert.Equal("minecraft:pig", edit.IDText!.Text);
        Assert.Empty(edit.statRowParent!.Children);
        Assert.Equal(AddonEditScreen.NoStatisticsText, edit.statusText!.Text);
        Assert.False(edit.saveButton!.Interactable);

        edit.SaveAndInstall();
        Assert.Equal(bare, AddonMakerDownload.GetLocalMobJson("pig"));
        Assert.Empty(app.Host.HandedOver);
        Assert.Empty(Directory.GetFileSystemEntries(app.Root + "MineCraftPacks"));
    }

    [Fact]
    public void Editing_from_the_options_before_the_document_arrived_shows_it_once_it_is_here()
    {
        using var app = Open(editCloud: dir => File.Move(Path.Combine(dir, "AddonMaker/entities/cow.json"), Path.Combine(dir, "cow.json")), waitReady: false);
        Assert.True(app.Host.RunUntil(() => Cards(app).Count > 0 && Cards(app).Where(c => c.mobModel!.InternalNameTarnelAndroid != "cow").All(c => c.IsReady), 20));
        var cow = Card(app, "cow");
        Assert.False(cow.IsReady);

        Tap(app, cow.optButton!);
        app.Host.Tap("Canvas/AddonMaker/Options/Dialog/Actions/Edit");
        var edit = Edit(app);
        Assert.True(edit.GameObject.ActiveSelf);
        Assert.Equal(AddonEditScreen.WaitingText, edit.statusText!.Text);
        Assert.Empty(edit.statRowParent!.Children);
        edit.SaveAndInstall();
        Assert.Empty(app.Host.HandedOver);

        File.Move(Path.Combine(app.CloudFolder, "cow.json"), app.CloudFile("AddonMaker/entities/cow.json"));
        Assert.True(app.Host.RunUntil(() => edit.statRowParent.Children.Count == 4, 10));
        Assert.Equal("minecraft:cow", edit.IDText!.Text);
        Assert.False(edit.statusText.GameObject.ActiveSelf);
        Assert.True(edit.saveButton!.Interactable);
        Assert.Contains(app.Errors, e => e.StartsWith("The addon maker file entities/cow.json could not be downloaded"));
    }
}
