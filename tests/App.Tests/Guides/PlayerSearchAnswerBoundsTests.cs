/*
 * Checks that the player search stays within its limits when a profile service sends far too much,
 * sends numbers no double can hold, or gives its wait as a date. Open puts a raw HTTP server
 * behind both the name lookup and the profile, and SearchFor runs one search to its end on the
 * screen. The tests then read the warnings, toasts and labels the search left. Callers dispose
 * both the screens and the server that Open returns.
 */
using BlockShelf.App.Players;
using System.Globalization;
using System.Text;
using BlockShelf.App.Skins;
using BlockShelf.Tests.Shared;

namespace BlockShelf.App.Tests.Guides;

/// <summary>The player search against profile services that answer too much, or ask to wait until a date.</summary>
public class PlayerSearchAnswerBoundsTests
{
    private const string Id = "0123456789abcdef0123456789abcdef";

    /// <summary>The search screen asking a raw server for the name lookup and the profile.</summary>
    private static (NameScreens Screens, RawHttpServer Server) Open(Func<RawRequest, byte[]> answer)
    {
        var screens = new NameScreens();
        // The search screen is reached from the generator's own button, and the services are
        // swapped before any search is made.
        screens.Host.Tap(screens.Generator._searchButton!.GameObject);
        screens.Host.RunFrames(2);
        var server = new RawHttpServer(answer);
        screens.App.UseProfiles(ProfileServices.Current with { NameLookupBase = server.Origin, ProfileBase = server.Origin });
        return (screens, server);
    }

    private static void SearchFor(NameScreens screens, string name)
    {
        screens.Search._inputField!.Text = name;
        screens.Host.Tap(screens.Search._searchButton!.GameObject);
        // Fails here if the search does not end within the limit, so later checks read a finished
        // screen.
        Assert.True(screens.Host.RunUntil(() => !screens.Search.IsSearching, 20));
    }

    private static byte[] Json(string body) =>
        RawHttpServer.Answer("200 OK", ["Content-Type: application/json", $"Content-Length: {Encoding.UTF8.GetByteCount(body)}"], body);

    /// <summary>
    /// Takes an object left open and closes it after the padding, so the answer is valid JSON and
    /// slightly longer than the given size. Only its length can make it fail.
    /// </summary>
    private static string Padded(string start, int bytes) => start + ", \"pad\": \"" + new string('x', bytes) + "\" }";

    // (which answer is oversized, its size, the cap it passes)
    public static TheoryData<string, int, int> Oversized => new()
    {
        { "lookup", 32 << 20, NameSearchScreen.MaxLookupBytes },
        { "profile", 32 << 20, NameSearchScreen.MaxProfileBytes },
        { "profile", NameSearchScreen.MaxProfileBytes + 1, NameSearchScreen.MaxProfileBytes },
    };

    /// <summary>
    /// The last case pads with just one byte more than the profile cap, which places the limit
    /// closely; the other two send over 32 MB.
    /// </summary>
    [Theory]
    [MemberData(nameof(Oversized))]
    public void An_answer_beyond_its_cap_fails_the_search_with_its_message_within_a_small_allocation(string step, int size, int cap)
    {
        // In the lookup case the profile is padded too, but the search has already failed at the
        // lookup and its warning names that step.
        var lookup = Json(step == "lookup" ? Padded($"{{ \"id\": \"{Id}\", \"name\": \"Big\"", size) : $"{{ \"id\": \"{Id}\", \"name\": \"Big\" }}");
        var profile = Json(Padded($"{{ \"id\": \"{Id}\", \"name\": \"Big\", \"properties\": []", size));
        var (screens, server) = Open(r => r.Target.Contains("/users/profiles/") ? lookup : profile);
        using var _ = screens;
        using var __ = server;

        // Taken after the answers are built, so their own large arrays do not count. The limit is
        // 16 MB against an answer of 32 MB; an answer under 1 MB is not judged by allocation.
        long before = GC.GetTotalAllocatedBytes(precise: true);
        SearchFor(screens, "Big");
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;

        string what = step == "lookup" ? "the name lookup failed" : $"the profile of {Id} could not be fetched";
        Assert.Contains(screens.App.Warnings, w => w.StartsWith($"Player search: {what}") && w.Contains($"larger than {cap} bytes"));
        Assert.False(screens.Search._skinModel!.ActiveSelf);
        // Measured across the process (the answer is read off the main thread): far below the answer's size.
        Assert.True(allocated < 16 << 20 || size < 1 << 20, $"{allocated >> 20} MB allocated");
    }

    /// <summary>
    /// A double ends near 1.8e308, so 1e999 overflows. As an id it counts as no player, while as a
    /// name it costs only the name and the search goes on to show the id.
    /// </summary>
    [Theory]
    [InlineData("{ \"id\": 1e999, \"name\": \"Far\" }", NameSearchScreen.NotFoundedText)]
    [InlineData("{ \"id\": -1e999 }", NameSearchScreen.NotFoundedText)]
    [InlineData("{ \"id\": \"" + Id + "\", \"name\": 1e999 }", Id)]
    public void A_lookup_holding_a_number_beyond_a_double_ends_the_search_as_an_answer(string lookup, string shownId)
    {
        var profile = Json($"{{ \"id\": \"{Id}\", \"name\": \"Far\", \"properties\": [] }}");
        var (screens, server) = Open(r => r.Target.Contains("/users/profiles/") ? Json(lookup) : profile);
        using var _ = screens;
        using var __ = server;

        SearchFor(screens, "Far");

        Assert.Equal(shownId, screens.Search._uuidTmp!.Text);
        Assert.Empty(screens.App.Errors);
        Assert.False(screens.Search._skinModel!.ActiveSelf);
    }

    [Fact]
    public void A_wait_asked_for_as_a_date_is_counted_from_the_date_of_the_answer()
    {
        // The date is fixed and unrelated to the machine's clock. Retry-After is 90 s after the
        // answer's own Date header, so only the difference between the two can give 90.
        var date = new DateTimeOffset(2030, 5, 6, 7, 8, 9, TimeSpan.Zero);
        string Http(DateTimeOffset d) => d.ToString("r", CultureInfo.InvariantCulture);
        var answer = RawHttpServer.Answer("429 Too Many Requests", [$"Date: {Http(date)}", $"Retry-After: {Http(date.AddSeconds(90))}", "Content-Length: 0"]);
        var (screens, server) = Open(_ => answer);
        using var _ = screens;
        using var __ = server;

        SearchFor(screens, "Patient");
        Assert.Contains("wait 90 s", screens.Host.Toasts[^1]);

        // 30 of the 90 seconds pass, so 60 remain, and the second search must be answered without
        // a request.
        screens.Host.RunSeconds(30);
        SearchFor(screens, "Patient");
        Assert.Contains("wait 60 s", screens.Host.Toasts[^1]);
        Assert.Single(server.Requests);
    }
}
