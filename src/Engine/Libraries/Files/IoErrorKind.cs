namespace Engine;

/// <summary>The classes of file error that callers treat apart.</summary>
public enum IoErrorKind
{
    /// <summary>Not a file error the classes below cover.</summary>
    Other,
    NotFound,
    AccessDenied,
    DiskFull,
    SharingViolation,
}
