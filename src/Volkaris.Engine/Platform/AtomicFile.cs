using System.Security.Cryptography;
using System.Text;

namespace Volkaris.Engine.Platform;

/// <summary>
/// Replaces a file so that readers only ever see the old or the new content. The new content goes into
/// a temporary file of a fresh random name that is created exclusively, so no file or link planted
/// under a name we would use is ever followed or overwritten; renaming it into place replaces a link
/// at the final name instead of writing through it. A mode is set on the open handle, never on a path.
/// </summary>
public static class AtomicFile
{
    private const int CreateTries = 3;

    public static void Write(string path, string contents, UnixFileMode? mode = null) => Write(path, Encoding.UTF8.GetBytes(contents), mode);

    public static void Write(string path, ReadOnlySpan<byte> contents, UnixFileMode? mode = null)
    {
        var (stream, temporary) = CreateTemporary(path, mode, FileShare.None);
        try
        {
            using (stream)
            {
                stream.Write(contents);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            DeleteQuietly(temporary);
            throw;
        }
    }

    /// <summary>
    /// A new, empty file at <paramref name="path"/> in place of whatever was there, open for writing as
    /// it grows (others may read it meanwhile).
    /// </summary>
    public static FileStream CreateReplacing(string path)
    {
        // Delete lets the platforms that lock open files rename this one.
        var (stream, temporary) = CreateTemporary(path, null, FileShare.Read | FileShare.Delete);
        try
        {
            File.Move(temporary, path, overwrite: true);
            return stream;
        }
        catch
        {
            stream.Dispose();
            DeleteQuietly(temporary);
            throw;
        }
    }

    private static (FileStream Stream, string Path) CreateTemporary(string path, UnixFileMode? mode, FileShare share)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = share };
        if (mode is { } createMode && !OperatingSystem.IsWindows()) options.UnixCreateMode = createMode;
        for (int attempt = 1; ; attempt++)
        {
            var temporary = Path.Combine(directory, $".{Path.GetFileName(path)}.{Convert.ToHexString(RandomNumberGenerator.GetBytes(8))}.tmp");
            FileStream stream;
            try
            {
                stream = new FileStream(temporary, options);
            }
            catch (IOException) when (attempt < CreateTries)
            {
                // Someone holds this name already: it is never opened, another is drawn.
                continue;
            }
            try
            {
                // The creation mode passed the user's umask; the handle gets exactly the mode asked for.
                if (mode is { } exactMode && !OperatingSystem.IsWindows()) File.SetUnixFileMode(stream.SafeFileHandle, exactMode);
            }
            catch
            {
                stream.Dispose();
                DeleteQuietly(temporary);
                throw;
            }
            return (stream, temporary);
        }
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary file left behind costs a few bytes and is never read.
        }
    }
}
