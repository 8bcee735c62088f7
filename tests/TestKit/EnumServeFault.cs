namespace testkit;

/// <summary>How <see cref="ContentServer"/> misbehaves for a file.</summary>
public enum EnumServeFault
{
    NONE,
    /// <summary>404 Not Found.</summary>
    NOT_FOUND,
    /// <summary>500 Internal Server Error.</summary>
    SERVER_ERROR,
    /// <summary>Announces the whole length, sends half, then drops the connection.</summary>
    CUT,
    /// <summary>Sends half of the file as if it were all of it (a matching length header).</summary>
    TRUNCATED,
    /// <summary>The right length with some bytes changed.</summary>
    WRONG_BYTES,
    /// <summary>Waits <see cref="ContentServer.slowDelay"/> before answering.</summary>
    SLOW,
    /// <summary>Sends zeros with no length header until the client goes (or 256 MiB, or half a minute, has passed).</summary>
    ENDLESS,
    /// <summary>The file followed by a megabyte of zeros, with a length header that says so.</summary>
    LONGER,
    /// <summary>302 Found to the same path under <see cref="ContentServer.redirectBase"/>.</summary>
    REDIRECT,
}
