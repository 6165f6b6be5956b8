using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Volkaris.Engine.Platform;

/// <summary>
/// Opens the files the game reads so that something else under their name — a FIFO, a device, a
/// directory, or where asked a symbolic link — can neither freeze the game nor redirect it. The file is
/// opened without blocking and its type is checked on the opened handle, so nothing can be swapped in
/// between a check and the open.
/// </summary>
public static class RegularFile
{
    /// <summary>
    /// An existing regular file, open for reading. <see cref="FileNotFoundException"/> when nothing is
    /// there, <see cref="IOException"/> naming what is there instead when it is not a regular file (or,
    /// with <paramref name="followLinks"/> false, when the name is a symbolic link).
    /// </summary>
    public static FileStream OpenRead(string path, bool followLinks = true)
    {
        // Elsewhere there are no FIFOs under ordinary names; the platform's own open does.
        if (!OperatingSystem.IsLinux()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);

        var flags = ReadOnly | NonBlocking | CloseOnExec | (followLinks ? 0 : NoFollow);
        var descriptor = Native.Open(path, flags, 0);
        if (descriptor < 0) throw OpenFailure(path, Marshal.GetLastPInvokeError());
        var handle = new SafeFileHandle(descriptor, ownsHandle: true);
        try
        {
            var kind = Kind(handle);
            if (kind != RegularKind) throw new IOException($"{path} is {KindName(kind)}, not a regular file");
            // Honours a lock another program holds on it, as the platform's own open does.
            if (Native.Flock(descriptor, SharedLock | DontWait) != 0 && Marshal.GetLastPInvokeError() == WouldBlock)
                throw new IOException($"{path} is locked by another program");
            return new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>The whole content of <paramref name="stream"/>, opened from <paramref name="path"/>;
    /// <see cref="FileTooLargeException"/> when it holds more than <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAll(FileStream stream, string path, int maxBytes)
    {
        if (stream.Length > maxBytes) throw new FileTooLargeException(path, stream.Length, maxBytes);
        // One byte more than allowed tells a file that grew since its length was read.
        var buffer = new byte[(int)Math.Min(stream.Length + 1, maxBytes + 1L)];
        int filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                if (filled > maxBytes) throw new FileTooLargeException(path, filled, maxBytes);
                Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L, maxBytes + 1L));
            }
            int read = stream.Read(buffer, filled, buffer.Length - filled);
            if (read == 0) break;
            filled += read;
        }
        return filled == buffer.Length ? buffer : buffer[..filled];
    }

    /// <summary>File bytes as text, as the platform's own text reading does: UTF-8 unless a byte order mark says otherwise.</summary>
    public static string Decode(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private const int ReadOnly = 0;
    private const int NonBlocking = 0x800;
    // The one flag here whose value differs between the architectures .NET runs Linux on.
    private static int NoFollow => RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;
    private const int CloseOnExec = 0x80000;
    private const int EmptyPath = 0x1000;
    private const uint WantType = 0x1;
    private const int TypeMask = 0xF000;
    private const int RegularKind = 0x8000;
    private const int SharedLock = 1;
    private const int DontWait = 4;
    private const int WouldBlock = 11;

    private static int Kind(SafeFileHandle handle)
    {
        // statx's record has one layout on every architecture, unlike stat's; the mode is at byte 28.
        var record = new byte[256];
        var descriptor = (int)handle.DangerousGetHandle();
        try
        {
            if (Native.Statx(descriptor, "", EmptyPath, WantType, record) != 0)
                throw new IOException($"the type of an opened file cannot be read (error {Marshal.GetLastPInvokeError()})");
        }
        catch (EntryPointNotFoundException)
        {
            // A C library older than statx: the handle is non-blocking, so a FIFO read still cannot hang.
            return RegularKind;
        }
        return BitConverter.ToUInt16(record, 28) & TypeMask;
    }

    private static string KindName(int kind) => kind switch
    {
        0x1000 => "a FIFO",
        0x2000 => "a character device",
        0x4000 => "a directory",
        0x6000 => "a block device",
        0xC000 => "a socket",
        _ => "not a plain file",
    };

    private static Exception OpenFailure(string path, int error) => error switch
    {
        2 => new FileNotFoundException($"{path} does not exist", path),
        13 or 1 => new UnauthorizedAccessException($"{path} may not be read"),
        40 => new IOException($"{path} is a symbolic link, which is not followed here"),
        20 => new FileNotFoundException($"{path} does not exist (a part of its directory is not a directory)", path),
        _ => new IOException($"{path} cannot be opened (error {error})"),
    };

    private static class Native
    {
        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        public static extern int Open(string path, int flags, int mode);

        [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
        public static extern int Flock(int descriptor, int operation);

        [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
        public static extern int Statx(int directory, string path, int flags, uint mask, [Out] byte[] record);
    }
}

/// <summary>A file larger than its reader accepts, left unread.</summary>
public sealed class FileTooLargeException(string path, long length, long limit)
    : IOException($"{path} is {length} bytes, more than the limit of {limit}")
{
    public long Length { get; } = length;
}
