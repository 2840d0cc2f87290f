/*
 * Checks how the player search treats good, broken and missing answers from the profile services,
 * and how long it reuses one. Some tests use the loopback cloud's sample players. The others call
 * Open, which points the app at Profiles, a small server whose lookup, profile, skin and cape a
 * test can change between searches. A search goes through those steps in order, and the tests
 * compare the screen, the saved files and the number of requests. Sent and Profiles.Lookups do the
 * counting, so a reused answer shows up as a count that does not grow.
 */
using BlockShelf.App.Players;
using System.Net;
using System.Net.Sockets;
using System.Text;
using BlockShelf.App.Skins;
using BlockShelf.Engine;
using BlockShelf.Engine.Rendering;
using BlockShelf.Tests.Shared;

namespace BlockShelf.App.Tests.Guides;

/// <summary>What the player search does with each answer the profile services may give, and how long it keeps one.</summary>
public class PlayerSearchAnswerTests
{
    private const string LookupPath = "/users/profiles/minecraft/";
    private const string ProfilePath = "/session/minecraft/profile/";

    /// <summary>
    /// Profile services of the test's own on loopback: a name lookup, a profile whose textures point back at it,
    /// and the skin and cape pictures; each step answers what the test sets.
    /// </summary>
    private sealed class Profiles : IDisposable
    {
        /// <summary>
        /// The handler reads the fields below at each request, so a change made by a test applies
        /// from the next request on.
        /// </summary>
        public Profiles() => Server = new RawHttpServer(Answer);

        public RawHttpServer Server { get; }
        /// <summary>
        /// These fields are volatile because the test thread sets them while the server answers on
        /// another thread; the cape gate could not work if both shared one.
        /// </summary>
        public volatile Func<byte[]> Lookup = () => Json("200 OK", """{"id":"0123abcd","name":"Tester"}""");
        /// <summary>
        /// Left null to mean the normal profile, which Answer builds itself: a field initializer
        /// cannot use the server's origin.
        /// </summary>
        public volatile Func<byte[]> Profile = null!;
        public volatile byte[] Skin = Picture(64, 64);
        public volatile byte[] Cape = Picture(64, 32);

        /// <summary>When set, the cape is answered only once it is signalled.</summary>
        public volatile ManualResetEventSlim? CapeGate;

        /// <summary>
        /// The texture base lies on the same origin, which is what lets the search accept the
        /// picture addresses in TexturesJson.
        /// </summary>
        public ProfileServices Services => new() { NameLookupBase = Server.Origin, ProfileBase = Server.Origin, TextureBase = Server.Origin + "/texture/" };

        /// <summary>
        /// The last two braces are added separately because a doubled brace inside a $$ string
        /// marks an interpolation. They close the textures object and the outer one.
        /// </summary>
        public string TexturesJson =>
            $$"""{"textures":{"SKIN":{"url":"{{Server.Origin}}/texture/skin"},"CAPE":{"url":"{{Server.Origin}}/texture/cape"}""" + "}}";

        /// <summary>
        /// The value goes in as given, so a test can pass text that is not base64 or that decodes
        /// to something other than JSON.
        /// </summary>
        public byte[] ProfileWith(string texturesValue) =>
            Json("200 OK", $$"""{"id":"0123abcd","name":"Tester","properties":[{"name":"textures","value":"{{texturesValue}}"}]}""");

        /// <summary>
        /// Counts lookups that reached the server; a search served from a kept answer adds nothing.
        /// </summary>
        public int Lookups => Server.Requests.Count(r => r.Target.StartsWith(LookupPath, StringComparison.Ordinal));

        private byte[] Answer(RawRequest request)
        {
            if (request.Target.StartsWith(LookupPath, StringComparison.Ordinal)) return Lookup();
            if (request.Target.StartsWith(ProfilePath, StringComparison.Ordinal))
                return Profile?.Invoke() ?? ProfileWith(Convert.ToBase64String(Encoding.UTF8.GetBytes(TexturesJson)));
            if (request.Target == "/texture/skin") return Png(Skin);
            if (request.Target == "/texture/cape")
            {
                // The wait ends after 10 seconds even when the gate is never set, so a failing
                // test cannot hold the server for good.
                CapeGate?.Wait(TimeSpan.FromSeconds(10));
                return Png(Cape);
            }
            return Json("404 Not Found", "{}");
        }

        public void Dispose() => Server.Dispose();
    }

    /// <summary>
    /// Content-Length is counted in UTF-8 bytes, not characters, so a body with other letters would
    /// still be framed correctly.
    /// </summary>
    private static byte[] Json(string status, string body, params string[] headers) =>
        RawHttpServer.Answer(status, [.. headers, "Content-Type: application/json", $"Content-Length: {Encoding.UTF8.GetByteCount(body)}"], body);

    private static byte[] Png(byte[] body) =>
        RawHttpServer.Answer("200 OK", ["Content-Type: image/png", $"Content-Length: {body.Length}"], body);

    /// <summary>A picture with a different colour in each corner, so a conversion would show.</summary>
    private static byte[] Picture(int width, int height)
    {
        var t = new Texture2D(width, height);
        t.Fill(new Color32(40, 90, 160, 255));
        // Two opposite corners differ from the fill, red at (0, 0) and green at the far end, so a
        // flipped, moved or resized picture no longer matches.
        t.SetPixel(0, 0, new Color32(255, 0, 0, 255));
        t.SetPixel(width - 1, height - 1, new Color32(0, 255, 0, 255));
        return t.EncodeToPng();
    }

    /// <summary>
    /// The caller owns both parts. Declared with using in this order, the server is disposed first
    /// and the app after it.
    /// </summary>
    private static (NameScreens Screens, Profiles Profiles) Open()
    {
        var screens = new NameScreens();
        screens.Root.OpenSearchScreen();
        screens.Host.RunFrames(2);
        var profiles = new Profiles();
        screens.App.UseProfiles(profiles.Services);
        return (screens, profiles);
    }

    private static void SearchFor(NameScreens screens, string name)
    {
        screens.Search._inputField!.Text = name;
        screens.Host.Tap(screens.Search._searchButton!.GameObject);
        screens.Host.RunUntil(() => !screens.Search.IsSearching, 20);
    }

    /// <summary>
    /// Counts only from this call on, and the returned list keeps growing as further requests go
    /// out.
    /// </summary>
    private static List<string> Sent(NameScreens screens)
    {
        var urls = new List<string>();
        screens.App.Runtime.RequestSent += call => urls.Add(call.Url);
        return urls;
    }

    private static void AssertEmpty(NameSearchScreen search)
    {
        Assert.False(search._skinModel!.ActiveSelf);
        Assert.False(search._capeModel!.ActiveSelf);
        Assert.True(search._emptyHint!.ActiveSelf);
        Assert.False(search._saveSkinButton!.Interactable);
        Assert.Null(search.ShownSkinBytes);
    }

    private static IPlayerTexturePreview Preview(Engine.Scene.GameObject model) => model.GetComponent<IPlayerTexturePreview>()!;

    /// <summary>
    /// The rows cover a classic player with a cape, a slim one with a cape, and an old-format skin
    /// without a cape, so the redraw has to restore the cape, the arm shape and the converted
    /// picture.
    /// </summary>
    [Theory]
    [InlineData("PixelQueen", true, false)]
    [InlineData("Alex_Slim", true, true)]
    [InlineData("OldSchool2010", false, false)]
    public void The_same_player_searched_again_within_a_minute_is_drawn_again_with_the_cape_and_the_buttons(string name, bool cape, bool slim)
    {
        using var screens = new NameScreens();
        screens.Root.OpenSearchScreen();
        screens.Host.RunFrames(2);
        var sent = Sent(screens);
        SearchFor(screens, name);
        var search = screens.Search;
        // The pixels are copied out before the second search, so the comparison does not depend on
        // the first texture still being there.
        var first = Preview(search._skinModel!).Texture!.GetPixels32();
        int asked = sent.Count;

        SearchFor(screens, name);

        Assert.Equal(asked, sent.Count);
        Assert.True(search._skinModel!.ActiveSelf);
        Assert.Equal(cape, search._capeModel!.ActiveSelf);
        Assert.False(search._emptyHint!.ActiveSelf);
        Assert.True(search._saveSkinButton!.Interactable);
        Assert.True(search._editButton!.Interactable);
        Assert.Equal(slim, Preview(search._skinModel).Slim);
        Assert.Equal(first, Preview(search._skinModel).Texture!.GetPixels32());
    }

    [Fact]
    public void The_answer_kept_is_reused_by_its_age_also_late_in_a_long_run()
    {
        using var screens = new NameScreens();
        screens.Root.OpenSearchScreen();
        // The run starts well past the reuse time, so an age measured wrongly from the start of
        // the app would show.
        screens.Host.RunSeconds(130);
        var sent = Sent(screens);
        SearchFor(screens, "PixelQueen");
        int asked = sent.Count;

        screens.Host.RunSeconds(10);
        SearchFor(screens, "PixelQueen");
        Assert.Equal(asked, sent.Count);
        Assert.True(screens.Search._capeModel!.ActiveSelf);

        // The answer is now AnswerReuseSeconds + 5 old, but only AnswerReuseSeconds - 5 have
        // passed since it was last shown. A new set of requests therefore proves that reuse does
        // not renew the age.
        screens.Host.RunSeconds(NameSearchScreen.AnswerReuseSeconds - 5);
        SearchFor(screens, "PixelQueen");
        Assert.Equal(2 * asked, sent.Count);
        Assert.True(screens.Search._capeModel.ActiveSelf);
    }

    /// <summary>Ways the services can answer something that is not a player, and what the screen says then.</summary>
    private static readonly Dictionary<string, (Action<Profiles> Break, string Message)> NotAPlayer = new()
    {
        ["lookup 500"] = (p => p.Lookup = () => Json("500 Internal Server Error", "{}"), "the name lookup failed"),
        ["lookup not JSON"] = (p => p.Lookup = () => Json("200 OK", "<html>busy</html>"), "not a JSON object"),
        ["lookup null"] = (p => p.Lookup = () => Json("200 OK", "null"), NameSearchScreen.NotFoundedText),
        ["lookup not an object"] = (p => p.Lookup = () => Json("200 OK", """["0123abcd"]"""), "not a JSON object"),
        ["lookup without an id"] = (p => p.Lookup = () => Json("200 OK", """{"name":"Tester"}"""), NameSearchScreen.NotFoundedText),
        ["profile 429"] = (p => p.Profile = () => Json("429 Too Many Requests", "{}", "Retry-After: 1"), "Too many searches"),
        ["profile 500"] = (p => p.Profile = () => Json("500 Internal Server Error", "{}"), "could not be fetched"),
        ["profile without textures"] = (p => p.Profile = () => Json("200 OK", """{"id":"0123abcd","properties":[{"name":"other","value":"e30="}]}"""), "no textures property"),
        ["textures not base64"] = (p => p.Profile = () => p.ProfileWith("%%not base64%%"), "could not be read"),
        ["textures not JSON"] = (p => p.Profile = () => p.ProfileWith(Convert.ToBase64String("not json"u8.ToArray())), "could not be read"),
    };

    /// <summary>
    /// "no connection" is added apart from the table because it needs another lookup address, not
    /// another answer from the server.
    /// </summary>
    public static TheoryData<string> NotAPlayerCases() => [.. NotAPlayer.Keys.Append("no connection")];

    [Theory]
    [MemberData(nameof(NotAPlayerCases))]
    public void An_answer_that_is_not_a_player_leaves_the_screen_empty_with_its_message_and_the_next_search_asks_again(string @case)
    {
        var (screens, profiles) = Open();
        using var _ = screens;
        using var __ = profiles;
        // A successful search for another name fills the screen first. Without it, an empty screen
        // could simply be the state before any search, and nothing would show that old results are
        // cleared.
        SearchFor(screens, "Other");
        Assert.True(screens.Search._capeModel!.ActiveSelf);

        if (@case == "no connection") screens.App.UseProfiles(profiles.Services with { NameLookupBase = ClosedOrigin() });
        else NotAPlayer[@case].Break(profiles);
        var sent = Sent(screens);
        SearchFor(screens, "Tester");

        AssertEmpty(screens.Search);
        string message = @case == "no connection" ? "the name lookup failed" : NotAPlayer[@case].Message;
        // The message may appear as a warning, a toast or the text of the id label, depending on
        // the case, so the three are searched together.
        var said = screens.App.Warnings.Concat(screens.Host.Toasts).Append(screens.Search._uuidTmp!.Text);
        Assert.Contains(said, s => s.Contains(message, StringComparison.Ordinal));

        // Counted on the sending side, since in the "no connection" case no request reaches the
        // server.
        int asked = sent.Count(u => u.Contains(LookupPath, StringComparison.Ordinal));
        // Two seconds outlast the "Retry-After: 1" of the 429 case, where an earlier search would
        // be held back without a request.
        screens.Host.RunSeconds(2);
        SearchFor(screens, "Tester");
        // One more lookup means the bad answer was not kept. This includes a null body and an
        // object without an id, although they show the same text as an unknown player.
        Assert.Equal(asked + 1, sent.Count(u => u.Contains(LookupPath, StringComparison.Ordinal)));
    }

    /// <summary>
    /// The first two are proper PNG files of a wrong size, the third is no PNG at all, and the last
    /// breaks off after 60 bytes.
    /// </summary>
    public static TheoryData<string, byte[]> UnusableSkins() => new()
    {
        { "32 x 32", Picture(32, 32) },
        { "96 x 96", Picture(96, 96) },
        { "not a PNG", Encoding.ASCII.GetBytes("GIF89a but not really a picture at all") },
        { "a truncated PNG", Picture(64, 64)[..60] },
    };

    [Theory]
    [MemberData(nameof(UnusableSkins))]
    public void A_skin_that_is_not_a_usable_picture_is_refused_the_cape_still_shows_and_the_next_search_asks_again(string what, byte[] skin)
    {
        var (screens, profiles) = Open();
        using var _ = screens;
        using var __ = profiles;
        profiles.Skin = skin;

        SearchFor(screens, "Tester");

        Assert.False(screens.Search._skinModel!.ActiveSelf, what);
        Assert.True(screens.Search._capeModel!.ActiveSelf);
        Assert.False(screens.Search._saveSkinButton!.Interactable);
        Assert.Contains(screens.App.Warnings, w => w.Contains("the skin is not a picture of a skin", StringComparison.Ordinal));
        // The skin is checked before it is saved, so a refused one leaves no file.
        Assert.False(File.Exists(screens.App.Root + NameSearchScreen.SkinFileName));

        profiles.Skin = Picture(64, 64);
        SearchFor(screens, "Tester");
        // A second lookup shows that an answer with a refused skin is not reused, even though its
        // cape was good.
        Assert.Equal(2, profiles.Lookups);
        Assert.True(screens.Search._skinModel.ActiveSelf);
    }

    /// <summary>
    /// 64 by 32 is also the size of an old skin, which the search turns into 64 by 64. The cape has
    /// the same size and must not take that path.
    /// </summary>
    [Fact]
    public void A_cape_of_64_by_32_is_shown_as_received_not_converted_like_an_old_skin()
    {
        var (screens, profiles) = Open();
        using var _ = screens;
        using var __ = profiles;

        SearchFor(screens, "Tester");

        var cape = Preview(screens.Search._capeModel!).Texture!;
        var sent = Texture2D.FromEncoded(profiles.Cape)!;
        Assert.Equal((64, 32), (cape.Width, cape.Height));
        Assert.Equal(sent.GetPixels32(), cape.GetPixels32());
        // The saved file holds the bytes as sent, not a picture encoded again.
        Assert.Equal(profiles.Cape, File.ReadAllBytes(screens.App.Root + NameSearchScreen.CapeFileName));
    }

    /// <summary>
    /// A 404, a 204 and a 200 with an empty body all mean that the player does not exist. Unlike a
    /// failed lookup, this is a real answer and is kept.
    /// </summary>
    [Theory]
    [InlineData("404 Not Found", """{"errorMessage":"Couldn't find any profile with name Tester"}""")]
    [InlineData("204 No Content", "")]
    [InlineData("200 OK", "")]
    public void An_answer_that_there_is_no_such_player_is_kept_for_the_minute(string status, string body)
    {
        var (screens, profiles) = Open();
        using var _ = screens;
        using var __ = profiles;
        profiles.Lookup = () => Json(status, body);

        SearchFor(screens, "Tester");
        // Spelled in lower case to show that kept answers are found without regard to case: the
        // server sees one lookup for both searches.
        SearchFor(screens, "tester");

        Assert.Equal(NameSearchScreen.NotFoundedText, screens.Search._uuidTmp!.Text);
        AssertEmpty(screens.Search);
        Assert.Equal(1, profiles.Lookups);
    }

    [Fact]
    public void A_skin_that_arrived_shows_without_the_hint_while_the_cape_is_still_coming()
    {
        var (screens, profiles) = Open();
        using var _ = screens;
        using var __ = profiles;
        // While this is unset, the server holds back the cape, which freezes the search between
        // its two pictures.
        using var capeMayGo = new ManualResetEventSlim();
        profiles.CapeGate = capeMayGo;
        var search = screens.Search;

        search._inputField!.Text = "Tester";
        screens.Host.Tap(search._searchButton!.GameObject);
        Assert.True(screens.Host.RunUntil(() => search._skinModel!.ActiveSelf, 20));
        // The frames go on while the cape is held back.
        screens.Host.WaitForOutsideWork = false;
        // With WaitForOutsideWork off, frames can run although a request is still open, so the
        // half-finished state can be looked at.
        screens.Host.RunFrames(2);

        Assert.True(search.IsSearching);
        Assert.False(search._emptyHint!.ActiveSelf);
        capeMayGo.Set();
        // Switched back on after the gate opens, so the remaining frames wait for the cape to
        // arrive.
        screens.Host.WaitForOutsideWork = true;
        screens.Host.RunUntil(() => !search.IsSearching, 20);
        Assert.True(search._capeModel!.ActiveSelf);
    }

    /// <summary>An origin on loopback where nothing listens.</summary>
    private static string ClosedOrigin()
    {
        // Port 0 lets the system pick a free port. The listener is started only to learn its
        // number and stopped again, so a connection to it is refused.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}";
    }
}
