/*
 * Turns exceptions from file work into an outcome callers can test without catching. From keeps
 * the exception's message and takes its category from Classify, which asks IsDiskFull about an
 * IOException whose type alone cannot tell.
 */
namespace Merrowby.Platform.Storage;

public enum FileError { None, DiskFull, AccessDenied, NotFound, Other }

public readonly record struct FileResult(FileError Error, string? Message)
{
    public bool Ok => Error == FileError.None;
    public static readonly FileResult Success = new(FileError.None, null);

    internal static FileResult From(Exception e) => new(Classify(e), e.Message);

    internal static FileError Classify(Exception e) => e switch
    {
        FileNotFoundException or DirectoryNotFoundException => FileError.NotFound,
        UnauthorizedAccessException => FileError.AccessDenied,
        IOException io when IsDiskFull(io) => FileError.DiskFull,
        _ => FileError.Other,
    };

    // Windows reports HRESULTs (facility 7), Unix reports the raw errno.
    private const int ErrorHandleDiskFull = 39, ErrorDiskFull = 112;
    private const int Enospc = 28, EdquotLinux = 122, EdquotMac = 69;

    internal static bool IsDiskFull(IOException e)
    {
        int h = e.HResult;
        // For example, 0x80070070 passes this mask, its low 16 bits are 112, and the answer is
        // disk full.
        if ((h & unchecked((int)0xFFFF0000)) == unchecked((int)0x80070000))
        {
            int code = h & 0xFFFF;
            return code == ErrorDiskFull || code == ErrorHandleDiskFull;
        }
        if (h == Enospc) return true;
        // An exhausted quota counts as a full disk; its errno differs by system, so each number is
        // compared only on its own.
        if (OperatingSystem.IsLinux()) return h == EdquotLinux;
        if (OperatingSystem.IsMacOS()) return h == EdquotMac;
        return false;
    }
}
