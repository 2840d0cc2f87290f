/*
 * Checks the player search against the loopback cloud's sample players, from typing a name to the
 * id, skin, cape and the buttons that save, edit or install the skin. OpenSearch goes from the
 * generator to the search screen, and SearchFor types a name, taps the button and runs frames
 * until the search ends. Expected values are read from the cloud's own files, so the tests follow
 * the sample data. A full search sends four requests, for the lookup, profile, skin and cape, and
 * several tests rely on that count. A few tests skip the screen and check address and pack-name
 * rules directly.
 */
using BlockShelf.App.Players;
using System.Text.Json.Nodes;
using BlockShelf.App.Navigation;
using BlockShelf.App.Skins;
using BlockShelf.Engine.Rendering;
using BlockShelf.LocalCloud;

namespace BlockShelf.App.Tests.Guides;

public class PlayerSearchTests
{
    /// <summary>
    /// Also checks that the two screens replace each other: once search is open, the generator is
    /// hidden.
    /// </summary>
    private static NameScreens OpenSearch(LocalCloudOptions? options = null)
    {
        var screens = new NameScreens(options: options);
        screens.Host.Tap(screens.Generator._searchButton!.GameObject);
        screens.Host.RunFrames(2);
        Assert.True(screens.Search.GameObject.ActiveSelf);
        Assert.False(screens.Generator.GameObject.ActiveSelf);
        return screens;
    }

    /// <summary>
    /// Records the addresses sent after this call. The list is live, so a test can keep reading its
    /// count between searches.
    /// </summary>
    private static List<string> Sent(NameScreens screens)
    {
        var urls = new List<string>();
        screens.App.Runtime.RequestSent += call => urls.Add(call.Url);
        return urls;
    }

    private static void SearchFor(NameScreens screens, string name)
    {
        screens.Search._inputField!.Text = name;
        screens.Host.Tap(screens.Search._searchButton!.GameObject);
        screens.Host.RunUntil(() => !screens.Search.IsSearching, 20);
    }

    /// <summary>
    /// Finds the player by the exact spelling in the sample data; Single throws when the name is
    /// absent or occurs twice.
    /// </summary>
    private static JsonObject Player(NameScreens screens, string name) =>
        JsonNode.Parse(File.ReadAllText(screens.App.CloudFile(SampleIndexNames.Players)))!.AsArray()
            .Single(p => (string?)p!["name"] == name)!.AsObject();

    private static IPlayerTexturePreview Preview(Engine.Scene.GameObject model) => model.GetComponent<IPlayerTexturePreview>()!;

    [Fact]
    public void A_player_with_a_cape_shows_the_id_as_answered_the_skin_and_the_cape()
    {
        using var screens = OpenSearch();
        var player = Player(screens, "PixelQueen");

        // Typed in lower case, while the data spells it "PixelQueen", so the lookup has to ignore
        // case.
        SearchFor(screens, "pixelqueen");

        var search = screens.Search;
        Assert.Equal((string)player["id"]!, search._uuidTmp!.Text);
        Assert.True(search._skinModel!.ActiveSelf);
        Assert.True(search._capeModel!.ActiveSelf);
        var skin = Preview(search._skinModel).Texture!;
        // Point filtering keeps the pixels sharp when the small picture is drawn large on the
        // model.
        Assert.Equal((64, 64, FilterMode.Point), (skin.Width, skin.Height, skin.FilterMode));
        Assert.False(Preview(search._skinModel).Slim);
        // The skin and cape files hold the very bytes of the cloud's pictures, not new encodings
        // of them.
        Assert.Equal(File.ReadAllBytes(screens.App.CloudFile((string)player["skin"]!)), File.ReadAllBytes(screens.App.Root + NameSearchScreen.SkinFileName));
        Assert.Equal(File.ReadAllBytes(screens.App.CloudFile((string)player["cape"]!)), File.ReadAllBytes(screens.App.Root + NameSearchScreen.CapeFileName));
        Assert.True(search._saveSkinButton!.Interactable);
    }

    [Theory]
    [InlineData("Steve_Builder", false, false)]
    [InlineData("Alex_Slim", true, true)]
    public void A_player_without_a_cape_shows_the_skin_only_and_a_slim_player_is_shown_slim(string name, bool cape, bool slim)
    {
        using var screens = OpenSearch();

        SearchFor(screens, name);

        Assert.True(screens.Search._skinModel!.ActiveSelf);
        Assert.Equal(cape, screens.Search._capeModel!.ActiveSelf);
        Assert.Equal(slim, Preview(screens.Search._skinModel).Slim);
        var model = screens.Search._skinModel.GetComponent<PlayerModelPreview>()!.Model!;
        Assert.Equal(slim ? PlayerModelShape.Slim : PlayerModelShape.Classic, model.Shape);
        // The model wears the same texture object that the preview reports, not a second copy.
        Assert.Same(Preview(screens.Search._skinModel).Texture, model.Skin);
    }

    [Fact]
    public void A_legacy_skin_is_shown_as_64_by_64_with_the_right_limbs_mirrored_into_the_left()
    {
        using var screens = OpenSearch();

        SearchFor(screens, "OldSchool2010");

        // Rows are counted from the top, while GetPixel counts from the bottom, hence 63 minus the
        // row below. For x = 0 and y = 0, the leg pixel (4, 43) must equal (23, 11): the column
        // runs backwards from 23 to 20 because the limb is mirrored.
        var skin = Preview(screens.Search._skinModel!).Texture!;
        Assert.Equal((64, 64), (skin.Width, skin.Height));
        // Front of the right leg (4..7, 20..31) mirrored onto the front of the left leg (20..23, 52..63); rows from the top.
        for (int y = 0; y < 12; y++)
            for (int x = 0; x < 4; x++)
                Assert.Equal(skin.GetPixel(4 + x, 63 - (20 + y)), skin.GetPixel(20 + 3 - x, 63 - (52 + y)));
        // Only the shown texture is converted; the file on disk keeps the 64 by 32 picture as it
        // came.
        Assert.Equal((64, 32), PngSize(File.ReadAllBytes(screens.App.Root + NameSearchScreen.SkinFileName)));
    }

    [Theory]
    [InlineData(UnknownPlayerAnswer.NotFound)]
    [InlineData(UnknownPlayerAnswer.NoContent)]
    public void An_unknown_name_answered_404_or_empty_shows_not_founded_and_hides_the_models(UnknownPlayerAnswer answer)
    {
        using var screens = OpenSearch(new LocalCloudOptions { UnknownPlayerAnswer = answer });
        // A found player comes first, so that the models have something to hide when the next name
        // is unknown.
        SearchFor(screens, "PixelQueen");
        Assert.True(screens.Search._skinModel!.ActiveSelf);

        SearchFor(screens, "NoSuchPlayer");

        Assert.Equal(NameSearchScreen.NotFoundedText, screens.Search._uuidTmp!.Text);
        Assert.False(screens.Search._skinModel.ActiveSelf);
        Assert.False(screens.Search._capeModel!.ActiveSelf);
        Assert.False(screens.Search._saveSkinButton!.Interactable);
        // The result panel itself says so, in place of the invitation to search.
        Assert.True(screens.Search._emptyHint!.ActiveInHierarchy);
        Assert.Equal(NameSearchScreen.NotFoundedText, screens.Search._emptyHintText!.Text);

        // A later success hides the hint and also puts its text back to the invitation, so the
        // not-found text does not linger for the next empty screen.
        SearchFor(screens, "PixelQueen");
        Assert.False(screens.Search._emptyHint.ActiveSelf);
        Assert.Equal(NameSearchScreen.SearchHint, screens.Search._emptyHintText.Text);
    }

    /// <summary>
    /// The slash becomes %2F, so "a/b" cannot turn into two path segments, and a space becomes %20.
    /// An empty name is still sent, with nothing after the last slash, and ends as not found.
    /// </summary>
    [Theory]
    [InlineData("Pixel Queen", "Pixel%20Queen")]
    [InlineData("a/b", "a%2Fb")]
    [InlineData("", "")]
    public void The_name_is_sent_as_one_encoded_path_segment(string name, string segment)
    {
        using var screens = OpenSearch();
        var sent = Sent(screens);

        SearchFor(screens, name);

        Assert.Equal(screens.App.Server.ProfileApiBase + "/users/profiles/minecraft/" + segment, sent[0]);
        Assert.Equal(NameSearchScreen.NotFoundedText, screens.Search._uuidTmp!.Text);
    }

    [Fact]
    public void Too_many_requests_asks_to_wait_and_sends_nothing_for_that_name_until_the_wait_is_over()
    {
        // The cloud refuses one request with a wait of 30 s and answers normally after that.
        using var screens = OpenSearch(new LocalCloudOptions { ProfileTooManyRequestsCount = 1, RetryAfterSeconds = 30 });
        var sent = Sent(screens);

        SearchFor(screens, "PixelQueen");
        Assert.Single(sent);
        Assert.Contains("wait 30 s", screens.Host.Toasts[^1]);
        Assert.False(screens.Search._skinModel!.ActiveSelf);

        screens.Host.RunSeconds(10);
        // 10 of the 30 seconds are over, so 20 remain. The capitals show that the wait holds for
        // the name in any case.
        SearchFor(screens, "PIXELQUEEN");
        Assert.Single(sent);
        Assert.Contains("wait 20 s", screens.Host.Toasts[^1]);

        // 10 + 21 = 31 seconds, just past the wait of 30.
        screens.Host.RunSeconds(21);
        SearchFor(screens, "PixelQueen");
        // The one refused lookup plus the four requests of a complete search.
        Assert.Equal(1 + 4, sent.Count);
        Assert.True(screens.Search._skinModel.ActiveSelf);
    }

    [Fact]
    public void The_same_name_within_a_minute_is_shown_from_the_answer_already_fetched()
    {
        using var screens = OpenSearch();
        var sent = Sent(screens);
        SearchFor(screens, "PixelQueen");
        int first = sent.Count;
        Assert.Equal(4, first);

        // The unknown name costs one lookup, its repeat costs none, and the known player in
        // another spelling comes from the kept answer. That makes first + 1, and it shows that a
        // search for someone else does not push the earlier answer out.
        SearchFor(screens, "NoSuchPlayer");
        SearchFor(screens, "NoSuchPlayer");
        SearchFor(screens, "pixelQueen");
        Assert.Equal(first + 1, sent.Count);
        Assert.True(screens.Search._capeModel!.ActiveSelf);
        Assert.Equal((string)Player(screens, "PixelQueen")["id"]!, screens.Search._uuidTmp!.Text);

        // After 61 seconds the kept answer is too old, so the four requests are sent again.
        screens.Host.RunSeconds(61);
        SearchFor(screens, "PixelQueen");
        Assert.Equal(first + 1 + 4, sent.Count);
    }

    [Fact]
    public void A_skin_too_large_to_download_still_lets_the_cape_show()
    {
        // The sample skin is replaced by a file one byte over the download limit before the
        // search. The zero bytes are no picture either, but the cape has to arrive whatever
        // happens to the skin.
        var screens = new NameScreens(editCloud: folder =>
            File.WriteAllBytes(Path.Combine(folder, "profiles/skins/PixelQueen.png"), new byte[NameSearchScreen.MaxTextureBytes + 1]));
        using var _ = screens;
        screens.Root.OpenSearchScreen();
        screens.Host.RunFrames(2);

        SearchFor(screens, "PixelQueen");

        Assert.False(screens.Search._skinModel!.ActiveSelf);
        Assert.True(screens.Search._capeModel!.ActiveSelf);
        Assert.False(File.Exists(screens.App.Root + NameSearchScreen.SkinFileName));
    }

    [Fact]
    public void Texture_addresses_off_the_allowed_hosts_are_never_fetched()
    {
        using var screens = OpenSearch();
        // Without a texture base the loopback address is no longer allowed, although the cloud
        // still names it in the profile.
        screens.App.UseProfiles(ProfileServices.Current with { TextureBase = null });
        var sent = Sent(screens);

        SearchFor(screens, "PixelQueen");

        // The lookup and the profile are the two requests; neither picture was asked for.
        Assert.Equal(2, sent.Count);
        Assert.False(screens.Search._skinModel!.ActiveSelf);
        Assert.Contains(screens.App.Warnings, w => w.Contains("not on an allowed texture host"));
    }

    [Fact]
    public void Save_skin_writes_the_skin_as_received_to_the_pictures_folder()
    {
        using var screens = OpenSearch();
        SearchFor(screens, "pixelqueen");

        screens.Host.Tap(screens.Search._saveSkinButton!.GameObject);

        var saved = Assert.Single(screens.Host.Platform.SavedPictures);
        // The file is named after the service's spelling, not after the lower-case name that was
        // typed.
        Assert.Equal((NameSearchScreen.SkinAlbum, "PixelQueen.png"), (saved.Album, saved.FileName));
        Assert.Equal(File.ReadAllBytes(screens.App.CloudFile("profiles/skins/PixelQueen.png")), saved.Bytes);
        // Passes when the edit button is absent as well as when it is hidden.
        Assert.False(screens.Search._editButton?.GameObject.ActiveSelf ?? false);
    }

    [Fact]
    public void Edit_opens_the_found_skin_in_the_skin_editor()
    {
        // Uses the complete app instead of the fixture, because the skin has to reach the editor
        // panel through the app's hub.
        using var app = Support.TestApp.Start();
        app.RunUntilCatalogueReady();
        app.TapInView("Canvas/Home/Body/Viewport/Content/Tools/PlayerSkins");
        app.Host.RunFrames(2);
        var root = app.Host.Get("Canvas/PlayerSkins").GetComponent<NameRootScreen>()!;
        root.OpenSearchScreen();
        app.Host.RunFrames(2);
        var search = root._nameSearchScreen!;
        // The button is visible from the start but works only once a skin has been found.
        Assert.True(search._editButton!.GameObject.ActiveSelf);
        Assert.False(search._editButton.Interactable);

        search._inputField!.Text = "OldSchool2010";
        app.Host.Tap(search._searchButton!.GameObject);
        app.Host.RunUntil(() => !search.IsSearching, 20);
        app.Host.Tap(search._editButton.GameObject);
        app.Host.RunFrames(3);

        Assert.Equal(App.Navigation.PanelIds.SkinEditor, app.S.Hub.ShownPanel.Value);
        var handed = app.S.Hub._skinMakerPanel!.LastHandedSkin!;
        // The editor gets the skin as received, 64 by 32, and not the 64 by 64 version made for
        // the model.
        Assert.Equal((64, 32), (handed.Width, handed.Height));
        Assert.DoesNotContain(app.Host.Toasts, t => t.Contains("can be edited"));
    }

    /// <summary>
    /// A null result means the address is refused. The vendor host is taken over https even when
    /// given as http, but not with another port or with user information. The configured base must
    /// match in host, port and path: 5000 with /texture/ passes, while 5001 or /other/ does not.
    /// </summary>
    [Theory]
    [InlineData("http://textures.minecraft.net/texture/abc", "https://textures.minecraft.net/texture/abc")]
    [InlineData("https://textures.minecraft.net/texture/abc", "https://textures.minecraft.net/texture/abc")]
    [InlineData("http://textures.minecraft.net:8080/texture/abc", null)]
    [InlineData("http://evil.example/texture/abc", null)]
    [InlineData("http://user@textures.minecraft.net/texture/abc", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("http://127.0.0.1:5000/texture/abc", "http://127.0.0.1:5000/texture/abc")]
    [InlineData("http://127.0.0.1:5000/other/abc", null)]
    [InlineData("http://127.0.0.1:5001/texture/abc", null)]
    public void Texture_addresses_are_taken_from_the_vendor_host_over_https_or_from_the_configured_one(string url, string? fetched)
    {
        var services = new ProfileServices { TextureBase = "http://127.0.0.1:5000/texture/" };
        Assert.Equal(fetched, services.TextureAddress(new Uri(url))?.AbsoluteUri);
    }

    [Fact]
    public void The_player_is_named_as_the_service_spells_it_and_wears_the_cape_on_the_models_back()
    {
        using var screens = OpenSearch();

        SearchFor(screens, "pixelqueen");

        var search = screens.Search;
        Assert.Equal("PixelQueen", search._nameTmp!.Text);
        var cape = search._capeModel!.GetComponent<PlayerCapePreview>()!;
        var model = search._skinModel!.GetComponent<PlayerModelPreview>()!.Model!;
        Assert.NotNull(cape.Worn);
        // The cape hangs on the model as a child object, so it turns with it, and the flat picture
        // of the cape is hidden while it is worn.
        Assert.Same(model.GameObject, cape.Worn!.GameObject.Parent);
        Assert.Same(cape.Texture, cape.Worn.Texture);
        Assert.False(cape.flat!.GameObject.ActiveSelf);

        // A drag on the stage turns the model round to show the cape.
        var facing = model.Transform.LocalRotation;
        screens.Host.Drag(search._skinModel, new System.Numerics.Vector2(-300, 0));
        Assert.NotEqual(facing, model.Transform.LocalRotation);

        // A player without a cape: the model takes it off.
        SearchFor(screens, "Steve_Builder");
        Assert.Equal("Steve_Builder", search._nameTmp.Text);
        // The model is fetched again because the new search may have replaced the earlier one.
        var next = search._skinModel.GetComponent<PlayerModelPreview>()!.Model!;
        // Accepts a cape that was removed as well as one that is only switched off.
        Assert.DoesNotContain(next.GameObject.Children, c => c.GetComponent<PlayerCape>() is { } worn && worn.GameObject.ActiveSelf);
    }

    [Fact]
    public void Install_builds_the_found_skin_into_a_skin_pack_and_hands_it_to_the_game()
    {
        using var screens = OpenSearch();
        var search = screens.Search;
        // There is nothing to install until a search has found a skin.
        Assert.False(search._installButton!.Interactable);
        SearchFor(screens, "pixelqueen");

        screens.Host.Tap(search._installButton.GameObject);

        var pack = Assert.Single(screens.Host.HandedOver);
        var received = File.ReadAllBytes(screens.App.CloudFile("profiles/skins/PixelQueen.png"));
        string name = FoundSkinPack.PackName("PixelQueen", received);
        // The file name is the pack name written twice in a row, directly under Packs/.
        Assert.Equal(screens.App.Root + "Packs/" + name + name + ".mcpack", pack);
        using var zip = System.IO.Compression.ZipFile.OpenRead(pack);
        // Both lists are sorted and only the bare entry names are compared, so neither the order
        // in the archive nor a folder in front matters here.
        Assert.Equal(new[] { "en_US.lang", "manifest.json", name + ".png", "skins.json" }.Order(StringComparer.Ordinal), zip.Entries.Select(e => e.Name).Order(StringComparer.Ordinal));
        using (var image = zip.GetEntry(name + ".png")!.Open())
        {
            var bytes = new MemoryStream();
            image.CopyTo(bytes);
            Assert.Equal(received, bytes.ToArray());
        }
        // The working image is needed only during the build and must be gone afterwards.
        Assert.False(File.Exists(screens.App.Root + FoundSkinPack.WorkImageName));

        // The same skin again is the same pack.
        screens.Host.Tap(search._installButton.GameObject);
        // The pack name depends only on the player's name and the skin's bytes, so a second
        // install hands over the same path.
        Assert.Equal([pack, pack], screens.Host.HandedOver);
    }

    /// <summary>
    /// Dots, slashes, backslashes and colons are dropped, so a name cannot lead out of its folder:
    /// "../../etc" becomes "etc". When nothing is left the name is "Player", and a long one is cut
    /// to 16 characters, A to P in the last case.
    /// </summary>
    [Theory]
    [InlineData("PixelQueen", "PixelQueen")]
    [InlineData("../../etc", "etc")]
    [InlineData("a/b\\c:d", "abcd")]
    [InlineData("", "Player")]
    [InlineData("..", "Player")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ", "ABCDEFGHIJKLMNOP")]
    public void A_found_skins_pack_name_is_the_players_name_kept_to_a_plain_folder_name_and_the_skins_hash(string player, string kept)
    {
        byte[] skin = [1, 2, 3];
        var name = FoundSkinPack.PackName(player, skin);
        // The suffix is the first 8 lower-case hex digits of the SHA-256 of the skin's bytes.
        Assert.Equal(kept + "_" + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(skin))[..8], name);
        // The same player with one byte changed in the skin gets another name, so a new skin does
        // not take the place of an old pack.
        Assert.NotEqual(name, FoundSkinPack.PackName(player, [1, 2, 4]));
    }

    /// <summary>
    /// Reads the size from the PNG header without decoding the picture. Width starts at byte 16,
    /// after the 8-byte signature and the 4-byte length and 4-byte type of the first chunk, and
    /// height follows at 20. Both are big-endian, so 0, 0, 0, 64 gives 64. The array must hold at
    /// least 24 bytes.
    /// </summary>
    private static (int, int) PngSize(byte[] png) =>
        ((png[16] << 24) | (png[17] << 16) | (png[18] << 8) | png[19], (png[20] << 24) | (png[21] << 16) | (png[22] << 8) | png[23]);
}
