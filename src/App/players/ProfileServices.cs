using BlockShelf.Engine;

namespace BlockShelf.App.Players;

/// <summary>
/// Where the player skin search asks: the game vendor's name lookup and profile services, and the one
/// texture host besides the vendor's own that skin and cape addresses may point at.
/// </summary>
public sealed record ProfileServices
{
    public const string VendorNameLookupBase = "https://api.mojang.com";
    public const string VendorProfileBase = "https://sessionserver.mojang.com";

    /// <summary>The vendor's texture host; its addresses are fetched over HTTPS whatever scheme the profile names.</summary>
    public const string VendorTextureHost = "textures.minecraft.net";

    /// <summary>Base of "/users/profiles/minecraft/" + name, without a trailing "/".</summary>
    public string NameLookupBase { get; init; } = VendorNameLookupBase;

    /// <summary>Base of "/session/minecraft/profile/" + id, without a trailing "/".</summary>
    public string ProfileBase { get; init; } = VendorProfileBase;

    /// <summary>A texture address prefix accepted beside the vendor's host (the loopback cloud's); null for none.</summary>
    public string? TextureBase { get; init; }

    /// <summary>The services the running app uses: the ones its composition registered (the vendor's until then).</summary>
    public static ProfileServices Current => Runtime.HasCurrent ? Runtime.Current.Registry.Find<ProfileServices>() ?? Vendor : Vendor;

    private static readonly ProfileServices Vendor = new();

    /// <summary>
    /// The address to fetch a texture from, or null when the profile points somewhere else: only the
    /// vendor's texture host (over HTTPS) and addresses under <see cref="TextureBase"/> are fetched.
    /// </summary>
    public Uri? TextureAddress(Uri? url)
    {
        if (url is null || !url.IsAbsoluteUri || url.Scheme is not ("http" or "https")) return null;
        if (!string.IsNullOrEmpty(url.UserInfo)) return null;
        if (string.Equals(url.Host, VendorTextureHost, StringComparison.OrdinalIgnoreCase) && url.IsDefaultPort)
            return new UriBuilder(url) { Scheme = "https", Port = -1 }.Uri;
        if (TextureBase is { Length: > 0 } prefix && Uri.TryCreate(prefix, UriKind.Absolute, out var allowed)
            && string.Equals(url.Scheme, allowed.Scheme, StringComparison.OrdinalIgnoreCase)
            && string.Equals(url.Host, allowed.Host, StringComparison.OrdinalIgnoreCase)
            && url.Port == allowed.Port
            && url.AbsolutePath.StartsWith(allowed.AbsolutePath, StringComparison.Ordinal)
            && !url.AbsolutePath.Contains("/../", StringComparison.Ordinal))
            return url;
        return null;
    }
}
