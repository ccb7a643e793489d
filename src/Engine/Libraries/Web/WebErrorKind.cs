namespace Engine;

/// <summary>Why a web request ended without a usable answer; <see cref="None"/> when the server answered.</summary>
public enum WebErrorKind
{
    None,

    /// <summary>The request itself was unusable: a bad address, scheme or header.</summary>
    InvalidRequest,

    /// <summary>No answer: name lookup, connection or transfer failed.</summary>
    Network,
    Timeout,
    Cancelled,
    TooManyRedirects,

    /// <summary>The answer could not be written to the download file.</summary>
    FileSave,
    DiskFull,

    /// <summary>The download target exists and overwriting was not allowed.</summary>
    FileExists,

    /// <summary>The answer was larger than the request's <see cref="WebRequest.MaxBodySize"/> or <see cref="WebRequest.MaxDownloadSize"/>.</summary>
    TooLarge,
}
