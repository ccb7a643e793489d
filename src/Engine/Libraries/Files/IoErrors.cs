namespace Engine;

/// <summary>
/// Sorts file errors into <see cref="IoErrorKind"/>. On Linux, .NET puts the raw errno into an IOException's
/// HResult; on Windows it is the Win32 HRESULT. Both forms are understood, so the same code runs on either.
/// </summary>
public static class IoErrors
{
    /// <summary>Win32 HRESULTs: the 0x8007 facility with the error code in the low word.</summary>
    public const int HResultSharingViolation = unchecked((int)0x80070020);
    public const int HResultHandleDiskFull = unchecked((int)0x80070027);
    public const int HResultDiskFull = unchecked((int)0x80070070);
    public const int HResultAccessDenied = unchecked((int)0x80070005);
    public const int HResultFileNotFound = unchecked((int)0x80070002);
    public const int HResultPathNotFound = unchecked((int)0x80070003);

    // Linux errno values.
    private const int EPERM = 1;
    private const int ENOENT = 2;
    private const int EAGAIN = 11;
    private const int EACCES = 13;
    private const int EBUSY = 16;
    private const int ETXTBSY = 26;
    private const int ENOSPC = 28;
    private const int EROFS = 30;
    private const int EDQUOT = 122;

    public static IoErrorKind Classify(Exception exception) => exception switch
    {
        UnauthorizedAccessException => IoErrorKind.AccessDenied,
        FileNotFoundException or DirectoryNotFoundException => IoErrorKind.NotFound,
        IOException io => ClassifyCode(io.HResult),
        _ => IoErrorKind.Other,
    };

    /// <summary>The class of an errno or a Win32 HRESULT.</summary>
    public static IoErrorKind ClassifyCode(int code) => code switch
    {
        ENOSPC or EDQUOT or HResultDiskFull or HResultHandleDiskFull => IoErrorKind.DiskFull,
        EAGAIN or EBUSY or ETXTBSY or HResultSharingViolation => IoErrorKind.SharingViolation,
        EACCES or EPERM or EROFS or HResultAccessDenied => IoErrorKind.AccessDenied,
        ENOENT or HResultFileNotFound or HResultPathNotFound => IoErrorKind.NotFound,
        _ => IoErrorKind.Other,
    };

    /// <summary>The Win32 HRESULT that stands for a class, for callers that compare HRESULTs.</summary>
    public static int ToHResult(IoErrorKind kind) => kind switch
    {
        IoErrorKind.DiskFull => HResultDiskFull,
        IoErrorKind.SharingViolation => HResultSharingViolation,
        IoErrorKind.AccessDenied => HResultAccessDenied,
        IoErrorKind.NotFound => HResultFileNotFound,
        _ => unchecked((int)0x80070000),
    };
}
