/*
 * Exchanges the configured refresh token for access tokens of limited life, and judges those
 * tokens later. HandleTokenAsync lets a POST through the optional gate, applies a drawn fault,
 * then merges the request's fields and passes them to ExchangeRefreshToken. That method checks the
 * client before the grant and stores each new token with its expiry in _tokens, where
 * CheckAccessToken looks it up. Both use the clock from Options, so a substituted clock governs
 * issue and expiry alike.
 */
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace BlockShelf.LocalCloud;

public sealed partial class LocalCloudServer
{
    private const string TokenPath = "/oauth2/token";
    private const string AccessTokenAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";

    private async Task HandleTokenAsync(HttpContext context)
    {
        if (!HttpMethods.IsPost(context.Request.Method))
        {
            Record(context, null, StatusCodes.Status405MethodNotAllowed);
            await AnswerTextAsync(context, StatusCodes.Status405MethodNotAllowed, "Method Not Allowed").ConfigureAwait(false);
            return;
        }

        // Holds the request open until the gate lets it through. If the client leaves meanwhile,
        // the wait is cancelled and HandleAsync ends the request quietly.
        if (Options.TokenGate is { } gate) await gate.WaitAsync(context.RequestAborted).ConfigureAwait(false);
        // Drawn once per POST, before the body is read; kinds other than the two below go on to
        // the normal exchange.
        var fault = Options.DrawTokenFault();
        if (fault.Kind == DownloadFaultKind.Drop)
        {
            // Status 0 marks a request whose connection was cut without an answer.
            Record(context, null, 0);
            context.Abort();
            return;
        }
        if (fault.Kind == DownloadFaultKind.ServerError)
        {
            Record(context, null, StatusCodes.Status500InternalServerError);
            await AnswerTextAsync(context, StatusCodes.Status500InternalServerError, "Internal Server Error").ConfigureAwait(false);
            return;
        }

        // Reading a form from another content type would throw, so such a request is judged by its
        // query alone.
        IFormCollection form = context.Request.HasFormContentType
            ? await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false)
            : FormCollection.Empty;

        // The service takes the grant's fields in the form body or as query parameters of the POST.
        var fields = MergeFields(form, context.Request.Query);
        var (status, body) = ExchangeRefreshToken(context, fields);
        Record(context, null, status);
        // Set before the body starts, and on refusals as well as on tokens.
        context.Response.Headers.CacheControl = "no-store";
        await AnswerJsonAsync(context, status, body).ConfigureAwait(false);
    }

    /// <summary>The form's fields, and those of the query that the form does not have.</summary>
    private static Dictionary<string, string> MergeFields(IFormCollection form, IQueryCollection query)
    {
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        // The query goes in first so that the form overwrites it: a=1 in the query and a=2 in the
        // form give 2. A key repeated within one source is joined with commas, as "1,2".
        foreach (var (key, value) in query) fields[key] = value.ToString();
        foreach (var (key, value) in form) fields[key] = value.ToString();
        return fields;
    }

    private (int Status, JsonNode Body) ExchangeRefreshToken(HttpContext context, Dictionary<string, string> form)
    {
        // The order of checks decides which error a request with several faults gets: client
        // first, then grant type, then refresh token.
        if (!TryReadClient(context, form, out string clientId, out string clientSecret))
            return OAuthError("invalid_request", "No auth function available for given request");
        if (!SecretEquals(clientId, Credentials.AppKey) || !SecretEquals(clientSecret, Credentials.AppSecret))
            return OAuthError("invalid_client", "Invalid client_id or client_secret");

        string grantType = form.GetValueOrDefault("grant_type", "");
        if (grantType.Length == 0)
            return OAuthError("invalid_request", "No grant_type provided");
        if (grantType != "refresh_token")
            return OAuthError("unsupported_grant_type", $"grant_type \"{grantType}\" is not supported");

        string refreshToken = form.GetValueOrDefault("refresh_token", "");
        if (refreshToken.Length == 0)
            return OAuthError("invalid_grant", "refresh token is malformed");
        if (!SecretEquals(refreshToken, Credentials.RefreshToken))
            return OAuthError("invalid_grant", "refresh token is invalid or revoked");

        var lifetime = Options.AccessTokenLifetime;
        // The alphabet has 64 characters, so each one drawn adds 6 random bits; 140 of them after
        // the 5-character prefix make a token of 145.
        string token = "sl.u." + RandomNumberGenerator.GetString(AccessTokenAlphabet, 140);
        // Stored before the answer goes out, so the client can use the token at once. It is added
        // beside earlier tokens, not in place of them.
        _tokens[token] = Options.TimeProvider.GetUtcNow() + lifetime;
        return (StatusCodes.Status200OK, new JsonObject
        {
            ["access_token"] = token,
            ["token_type"] = "bearer",
            ["expires_in"] = (long)lifetime.TotalSeconds,
        });
    }

    // Client credentials come in the Basic header or, as the service also allows, in the form or the query.
    private static bool TryReadClient(HttpContext context, Dictionary<string, string> form, out string clientId, out string clientSecret)
    {
        clientId = clientSecret = "";
        string? header = context.Request.Headers.Authorization;
        // A Basic header takes precedence: if its content cannot be decoded or has no colon, the
        // method fails without trying the fields. Another scheme falls through to them.
        if (header is not null && AuthenticationHeaderValue.TryParse(header, out var parsed)
            && parsed.Scheme.Equals("Basic", StringComparison.OrdinalIgnoreCase) && parsed.Parameter is not null)
        {
            string decoded;
            try { decoded = Encoding.UTF8.GetString(Convert.FromBase64String(parsed.Parameter)); }
            catch (FormatException) { return false; }
            // Split at the first colon, so a secret may contain more: "a:b:c" gives id "a" and
            // secret "b:c".
            int colon = decoded.IndexOf(':');
            if (colon < 0) return false;
            clientId = decoded[..colon];
            clientSecret = decoded[(colon + 1)..];
            return true;
        }
        // The id alone decides that credentials were given; a missing secret becomes empty and is
        // left to the caller's comparison.
        if (form.TryGetValue("client_id", out var id))
        {
            clientId = id;
            clientSecret = form.GetValueOrDefault("client_secret", "");
            return true;
        }
        return false;
    }

    /// <summary>
    /// For inputs of equal byte length the time taken does not depend on where they differ;
    /// different lengths are unequal at once.
    /// </summary>
    private static bool SecretEquals(string given, string expected) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), Encoding.UTF8.GetBytes(expected));

    /// <summary>
    /// Every refusal of the exchange has status 400, a wrong client included; only the error tag
    /// tells them apart.
    /// </summary>
    private static (int, JsonNode) OAuthError(string error, string description) =>
        (StatusCodes.Status400BadRequest, new JsonObject { ["error"] = error, ["error_description"] = description });

    /// <summary>Null when the token is valid, else the service's error tag for it.</summary>
    private string? CheckAccessToken(string token)
    {
        if (token.Length == 0 || !_tokens.TryGetValue(token, out var expiry)) return "invalid_access_token";
        // The expiry moment itself is already too late: a 60-second token issued at 12:00:00 is
        // refused from 12:01:00 on.
        return Options.TimeProvider.GetUtcNow() >= expiry ? "expired_access_token" : null;
    }
}
