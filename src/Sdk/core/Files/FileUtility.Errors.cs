using Engine;

namespace Maltrove.Utility;

public static partial class FileUtility
{
    /// <summary>The system error numbers of I/O errors that file operations drop: unknown (0), sharing violation, handle-disk-full and disk-full.</summary>
    public static readonly IReadOnlySet<int> IgnoredIoErrorCodes = new HashSet<int>
    {
        unchecked((int)0x80070000), IoErrors.HResultSharingViolation, IoErrors.HResultHandleDiskFull, IoErrors.HResultDiskFull,
    };

    /// <summary>
    /// Whether a file operation drops an error rather than raising it: access denied, not found, anything that is not
    /// an I/O error, and the I/O errors of <see cref="IgnoredIoErrorCodes"/>.
    /// </summary>
    public static bool IsIgnoredIoError(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        return exception switch
        {
            UnauthorizedAccessException or FileNotFoundException or DirectoryNotFoundException => true,
            IOException io => IgnoredIoErrorCodes.Contains(GetSystemErrorCode(io)),
            _ => true,
        };
    }

    /// <summary>
    /// The 32-bit system error number of an I/O error. Codes of the 0x8007 facility are kept; the raw numbers a Unix
    /// system reports are put in that form for the classes the rule knows, and any other number stands for itself.
    /// </summary>
    public static int GetSystemErrorCode(IOException exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var code = exception.HResult;
        if ((code & unchecked((int)0xFFFF0000)) == unchecked((int)0x80070000))
        {
            return code;
        }

        return IoErrors.ClassifyCode(code) switch
        {
            IoErrorKind.DiskFull => IoErrors.HResultDiskFull,
            IoErrorKind.SharingViolation => IoErrors.HResultSharingViolation,
            IoErrorKind.AccessDenied => IoErrors.HResultAccessDenied,
            IoErrorKind.NotFound => IoErrors.HResultFileNotFound,
            _ => code,
        };
    }

    /// <summary>Whether an I/O error means the disk is full.</summary>
    public static bool IsDiskFull(Exception exception) => exception is IOException io &&
        GetSystemErrorCode(io) is IoErrors.HResultDiskFull or IoErrors.HResultHandleDiskFull;
}
