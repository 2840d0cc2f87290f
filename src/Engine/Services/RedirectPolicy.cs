namespace BlockShelf.Engine.Services;

/// <summary>Which redirects a request follows; one it does not follow ends the request as failed.</summary>
public enum RedirectPolicy
{
    /// <summary>No redirect at all (requests that carry credentials in their body).</summary>
    None,

    /// <summary>Redirects to the same scheme, host and port only, so headers never travel to another server.</summary>
    SameOrigin,
}
