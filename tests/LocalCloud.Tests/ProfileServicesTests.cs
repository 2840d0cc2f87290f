using System.Net;
using System.Text;
using System.Text.Json.Nodes;

namespace BlockShelf.LocalCloud.Tests;

public class ProfileServicesTests
{
    private const string CaperId = "0f3a5c7e9b1d4f26a8c0e2b4d6f8a1c3";
    private static readonly byte[] SkinBytes = [137, 80, 78, 71, 1];
    private static readonly byte[] CapeBytes = [137, 80, 78, 71, 2];

    private static Dictionary<string, byte[]> Files() => new()
    {
        [SampleIndexNames.Players] = Encoding.UTF8.GetBytes($$"""
            [
              {"id": "{{CaperId}}", "name": "PixelQueen", "skin": "profiles/skins/PixelQueen.png", "model": "slim", "cape": "profiles/capes/PixelQueen.png"},
              {"id": "11112222333344445555666677778888", "name": "Steve_Builder", "skin": "profiles/skins/Steve_Builder.png", "model": "classic", "cape": null}
            ]
            """),
        ["profiles/skins/PixelQueen.png"] = SkinBytes,
        ["profiles/capes/PixelQueen.png"] = CapeBytes,
        ["profiles/skins/Steve_Builder.png"] = [137, 80, 78, 71, 3],
    };

    [Fact]
    public async Task A_name_gives_the_id_and_the_profile_gives_skin_and_cape_textures()
    {
        await using var cloud = await TestCloud.StartAsync(Files());
        var http = cloud.Client;

        var lookup = JsonNode.Parse(await http.GetStringAsync(cloud.Server.ProfileApiBase + "/users/profiles/minecraft/pixelqueen"))!;
        Assert.Equal(CaperId, (string?)lookup["id"]);
        Assert.Equal("PixelQueen", (string?)lookup["name"]);

        var profile = JsonNode.Parse(await http.GetStringAsync(cloud.Server.SessionServerBase + "/session/minecraft/profile/" + CaperId))!;
        Assert.Equal(CaperId, (string?)profile["id"]);
        var property = profile["properties"]!.AsArray().Single(p => (string?)p!["name"] == "textures")!;
        var description = JsonNode.Parse(Encoding.UTF8.GetString(Convert.FromBase64String((string)property["value"]!)))!;
        string skinUrl = (string)description["textures"]!["SKIN"]!["url"]!;
        string capeUrl = (string)description["textures"]!["CAPE"]!["url"]!;
        Assert.Equal("slim", (string?)description["textures"]!["SKIN"]!["metadata"]!["model"]);
        Assert.StartsWith(cloud.Server.TextureBase, skinUrl);

        Assert.Equal(SkinBytes, await http.GetByteArrayAsync(skinUrl));
        Assert.Equal(CapeBytes, await http.GetByteArrayAsync(capeUrl));
    }

    [Fact]
    public async Task A_player_without_cape_has_a_skin_only()
    {
        await using var cloud = await TestCloud.StartAsync(Files());

        var profile = JsonNode.Parse(await cloud.Client.GetStringAsync(cloud.Server.SessionServerBase + "/session/minecraft/profile/11112222333344445555666677778888"))!;
        string value = (string)profile["properties"]![0]!["value"]!;
        var textures = JsonNode.Parse(Convert.FromBase64String(value))!["textures"]!.AsObject();

        Assert.Equal(["SKIN"], textures.Select(p => p.Key));
    }

    [Theory]
    [InlineData("Nobody", UnknownPlayerAnswer.NoContent, 204)]
    [InlineData("Pixel%20Queen", UnknownPlayerAnswer.NoContent, 204)]
    [InlineData("PixelQueen%2Fx", UnknownPlayerAnswer.NoContent, 204)]
    [InlineData("", UnknownPlayerAnswer.NoContent, 204)]
    [InlineData("Nobody", UnknownPlayerAnswer.NotFound, 404)]
    public async Task An_unknown_name_is_answered_as_configured(string encodedName, UnknownPlayerAnswer answer, int status)
    {
        await using var cloud = await TestCloud.StartAsync(Files(), new LocalCloudOptions { UnknownPlayerAnswer = answer });

        using var response = await cloud.Client.GetAsync(cloud.Server.ProfileApiBase + "/users/profiles/minecraft/" + encodedName);

        Assert.Equal(status, (int)response.StatusCode);
        string body = await response.Content.ReadAsStringAsync();
        if (status == 204) Assert.Empty(body);
        else Assert.NotNull(JsonNode.Parse(body)!["errorMessage"]);
    }

    [Fact]
    public async Task An_unknown_id_or_texture_finds_nothing()
    {
        await using var cloud = await TestCloud.StartAsync(Files());

        using var profile = await cloud.Client.GetAsync(cloud.Server.SessionServerBase + "/session/minecraft/profile/ffffffffffffffffffffffffffffffff");
        using var texture = await cloud.Client.GetAsync(cloud.Server.TextureBase + "00");

        Assert.Equal(HttpStatusCode.NotFound, profile.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, texture.StatusCode);
    }

    [Fact]
    public async Task The_rate_limit_knob_answers_429_with_a_wait_then_serves_again()
    {
        await using var cloud = await TestCloud.StartAsync(Files(), new LocalCloudOptions { ProfileTooManyRequestsCount = 2, RetryAfterSeconds = 30 });
        string lookup = cloud.Server.ProfileApiBase + "/users/profiles/minecraft/PixelQueen";

        using var first = await cloud.Client.GetAsync(lookup);
        using var second = await cloud.Client.GetAsync(cloud.Server.SessionServerBase + "/session/minecraft/profile/" + CaperId);
        using var third = await cloud.Client.GetAsync(lookup);

        Assert.Equal(HttpStatusCode.TooManyRequests, first.StatusCode);
        Assert.Equal("30", first.Headers.GetValues("Retry-After").Single());
        Assert.NotNull(JsonNode.Parse(await first.Content.ReadAsStringAsync())!["errorMessage"]);
        Assert.Equal(HttpStatusCode.TooManyRequests, second.StatusCode);
        Assert.Equal(HttpStatusCode.OK, third.StatusCode);
    }
}
