namespace BlockShelf.LocalCloud;

/// <summary>One request as the loopback cloud saw it.</summary>
/// <param name="Method">HTTP method.</param>
/// <param name="Path">Request path, percent-decoded.</param>
/// <param name="ArgPath">The "path" of the Dropbox-API-Arg header, decoded; null when absent or unreadable.</param>
/// <param name="Authorization">Kind of the Authorization header.</param>
/// <param name="Status">Status answered; 0 when the connection was dropped instead.</param>
/// <param name="Range">The Range header of the request, as sent; null when absent.</param>
public sealed record LocalCloudRequest(string Method, string Path, string? ArgPath, RequestAuthorization Authorization, int Status, string? Range = null);
