using System.Runtime.InteropServices;
using System.Text;

namespace Duskride.Platform.Tests.FileBrowser;

/// <summary>Builds folders with the awkward things players' disks hold, and reads them as a user who may not enter.</summary>
internal static class OddFolders
{
    public static void WriteFile(string path, int bytes = 0) => File.WriteAllBytes(path, new byte[bytes]);

    /// <summary>Removes a test folder; rm does it because .NET cannot name a file whose name is not valid UTF-8.</summary>
    public static void RemoveTree(string path)
    {
        using var rm = System.Diagnostics.Process.Start("rm", ["-rf", path]);
        rm.WaitForExit();
    }

    /// <summary>Creates a file whose name is not valid UTF-8 (the byte 0xFF in the middle), which .NET cannot name.</summary>
    public static void CreateBadlyNamedFile(string folder, string before, string after)
    {
        var bytes = Encoding.UTF8.GetBytes(Path.Combine(folder, before)).Append((byte)0xFF).Concat(Encoding.UTF8.GetBytes(after)).Append((byte)0).ToArray();
        var fd = Open(bytes, 0x41 /* O_WRONLY | O_CREAT */, 0x1A4);
        Assert.True(fd >= 0, "could not create the badly named file");
        _ = Close(fd);
    }

    /// <summary>
    /// Runs <paramref name="read"/> with the file-system rights of an ordinary user. Root reads any folder, so on a
    /// root test machine the thread's file-system user is switched (Linux keeps that per thread).
    /// </summary>
    public static T AsOrdinaryUser<T>(Func<T> read)
    {
        if (!OperatingSystem.IsLinux() || GetEffectiveUser() != 0)
            return read();
        T result = default!;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            _ = SetFileSystemUser(65534);
            try
            {
                result = read();
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                _ = SetFileSystemUser(0);
            }
        });
        thread.Start();
        thread.Join();
        if (failure is not null)
            throw failure;
        return result;
    }

    /// <summary>Makes a named pipe: opening it for reading waits until some process writes to it.</summary>
    public static void CreatePipe(string path)
    {
        Assert.True(MakeFifo(Encoding.UTF8.GetBytes(path + "\0"), 0x1A4) == 0, "could not create the named pipe");
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(byte[] path, int mode);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open(byte[] path, int flags, int mode);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);

    [DllImport("libc", EntryPoint = "setfsuid")]
    private static extern int SetFileSystemUser(int uid);

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern int GetEffectiveUser();
}
