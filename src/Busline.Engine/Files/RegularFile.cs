using System.Buffers.Binary;
using System.Reflection;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Busline.Engine.Files;

/// <summary>
/// Reads of files that come from outside the game's control (levels, settings files, replays): only regular files,
/// and no more than a bound. A FIFO or a device in a file's place would otherwise block the start or fill memory;
/// the file is opened without blocking and its type taken from the open handle, so nothing can be swapped in between.
/// </summary>
public static partial class RegularFile
{
    const int ReadOnly = 0, NonBlocking = 0x800, CloseOnExec = 0x80000;
    const int AtCurrentDirectory = -100, AtEmptyPath = 0x1000;
    const uint WantType = 0x1, WantInode = 0x100, WantSize = 0x200;
    const int TypeMask = 0xF000, Regular = 0x8000, Folder = 0x4000, Fifo = 0x1000, Socket = 0xC000;
    const int NoSuchFile = 2, Interrupted = 4;
    const int WriteOnly = 0x1, Create = 0x40, AppendOnly = 0x400;
    const uint ReadWriteForAll = 0x1B6;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, uint mode);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static partial nint Write(int file, ReadOnlySpan<byte> bytes, nuint count);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int file);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int directory, string path, int flags, uint mask, Span<byte> result);

    /// <summary>The whole file, refused with an <see cref="IOException"/> (its message says why, without the path) when it is not a regular file or is larger than <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var handle = OpenRead(path, maxBytes);
        var length = RandomAccess.GetLength(handle);
        var bytes = new byte[length];
        var read = 0;
        while (read < bytes.Length)
        {
            var n = RandomAccess.Read(handle, bytes.AsSpan(read), read);
            if (n == 0) break;
            read += n;
        }
        return read == bytes.Length ? bytes : bytes[..read];
    }

    public static string ReadAllText(string path, long maxBytes) => System.Text.Encoding.UTF8.GetString(ReadAllBytes(path, maxBytes));

    /// <summary>A stream over the file, for reading it in parts; the same refusals as <see cref="ReadAllBytes"/>.</summary>
    public static FileStream OpenStream(string path, long maxBytes = long.MaxValue) => new(OpenRead(path, maxBytes), FileAccess.Read, 1);

    static SafeFileHandle OpenRead(string path, long maxBytes)
    {
        SafeFileHandle handle;
        if (OperatingSystem.IsLinux())
        {
            var fd = Open(path, ReadOnly | NonBlocking | CloseOnExec);
            if (fd < 0) throw Failure(path, Marshal.GetLastPInvokeError());
            handle = new SafeFileHandle(fd, ownsHandle: true);
            Span<byte> stat = stackalloc byte[256];
            if (Statx(fd, "", AtEmptyPath, WantType | WantSize, stat) != 0)
            {
                var error = Marshal.GetLastPInvokeError();
                handle.Dispose();
                throw Failure(path, error);
            }
            if ((BinaryPrimitives.ReadUInt16LittleEndian(stat[28..]) & TypeMask) != Regular)
            {
                handle.Dispose();
                throw new IOException("it is not a regular file (a pipe or a device is never read)");
            }
        }
        else
        {
            handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        var length = RandomAccess.GetLength(handle);
        if (length > maxBytes)
        {
            handle.Dispose();
            throw new IOException($"it is {length} bytes, more than the {maxBytes} such a file may have");
        }
        return handle;
    }

    /// <summary>
    /// What names the same file as another path does: device and inode where the system says (so hard and symbolic
    /// links agree), else the full path. Null when nothing exists there yet.
    /// </summary>
    public static string? Identity(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            Span<byte> stat = stackalloc byte[256];
            if (Statx(AtCurrentDirectory, path, 0, WantInode, stat) != 0) return null;
            var inode = BinaryPrimitives.ReadUInt64LittleEndian(stat[32..]);
            var major = BinaryPrimitives.ReadUInt32LittleEndian(stat[136..]);
            var minor = BinaryPrimitives.ReadUInt32LittleEndian(stat[140..]);
            return $"{major}:{minor}:{inode}";
        }
        return File.Exists(path) ? Path.GetFullPath(path) : null;
    }

    /// <summary>Whether a regular file (links followed) is there; false for none, a folder, a pipe or a device.</summary>
    public static bool IsRegular(string path)
    {
        if (!OperatingSystem.IsLinux()) return File.Exists(path);
        Span<byte> stat = stackalloc byte[256];
        return Statx(AtCurrentDirectory, path, 0, WantType, stat) == 0 && (BinaryPrimitives.ReadUInt16LittleEndian(stat[28..]) & TypeMask) == Regular;
    }

    /// <summary>
    /// Whether a pipe or a socket is there (links followed): opening one to write blocks until someone reads it, so a
    /// file the game appends to (its log, analytics) is never opened when it is one. Devices such as /dev/null are fine.
    /// </summary>
    public static bool IsPipe(string path)
    {
        if (!OperatingSystem.IsLinux()) return false;
        Span<byte> stat = stackalloc byte[256];
        if (Statx(AtCurrentDirectory, path, 0, WantType, stat) != 0) return false;
        var type = BinaryPrimitives.ReadUInt16LittleEndian(stat[28..]) & TypeMask;
        return type is Fifo or Socket;
    }

    /// <summary>Whether something is there that is neither a regular file nor a folder: a pipe, a socket or a device.</summary>
    public static bool IsSpecial(string path)
    {
        if (!OperatingSystem.IsLinux()) return false;
        Span<byte> stat = stackalloc byte[256];
        if (Statx(AtCurrentDirectory, path, 0, WantType, stat) != 0) return false;
        var type = BinaryPrimitives.ReadUInt16LittleEndian(stat[28..]) & TypeMask;
        return type is not (Regular or Folder);
    }

    /// <summary>
    /// Appends the bytes to the file, made if it is missing, in an open, a write and a close of its own, so that other
    /// writers of the file (another copy of the game) can append between two calls. On Linux this makes nothing.
    /// </summary>
    public static void Append(string path, ReadOnlySpan<byte> bytes)
    {
        if (!OperatingSystem.IsLinux())
        {
            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
            stream.Write(bytes);
            return;
        }
        var file = Open(path, WriteOnly | Create | AppendOnly | CloseOnExec, ReadWriteForAll);
        if (file < 0) throw new IOException($"{path} cannot be opened to write ({Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())})");
        try
        {
            while (!bytes.IsEmpty)
            {
                var written = Write(file, bytes, (nuint)bytes.Length);
                if (written >= 0)
                {
                    bytes = bytes[(int)written..];
                    continue;
                }
                var error = Marshal.GetLastPInvokeError();
                if (error != Interrupted) throw new IOException($"{path} cannot be written ({Marshal.GetPInvokeErrorMessage(error)})");
            }
        }
        finally
        {
            Close(file);
        }
    }

    /// <summary>
    /// Binds the native calls now. Each is otherwise bound at its first call, which allocates: a first append can
    /// come in play (a race's start event, 3 s in). Prelinking is not enough in the precompiled build, whose call
    /// sites bind on first use, so an append goes once to the null device as well.
    /// </summary>
    public static void BindNativeCalls()
    {
        if (!OperatingSystem.IsLinux()) return;
        foreach (var m in typeof(RegularFile).GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            if ((m.Attributes & MethodAttributes.PinvokeImpl) != 0) Marshal.Prelink(m);
        try
        {
            Append("/dev/null", "\n"u8);
        }
        catch (IOException)
        {
            // Without a null device the calls bind at their first real use, as before.
        }
    }

    static IOException Failure(string path, int errno) => errno == NoSuchFile
        ? new FileNotFoundException("it does not exist", path)
        : new IOException($"it cannot be opened ({Marshal.GetPInvokeErrorMessage(errno)})");
}
