using System.Diagnostics;

namespace TestSupport;

/// <summary>
/// A folder on a disk of its own that a test can fill: a small tmpfs mounted for the test, so that every write
/// into it meets the system's own "No space left on device". Only where the machine lets the test mount one
/// (Linux, as root with the right to mount); elsewhere <see cref="TryMount"/> gives none.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private const string FillerName = ".filler";

    private SmallDisk(string path) => Path = path;

    public string Path { get; }

    /// <summary>A mounted disk of that size, or none when this machine does not allow it.</summary>
    public static SmallDisk? TryMount(int megabytes = 16)
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
        {
            return null;
        }
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "brimvale-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        if (Run("mount", "-t", "tmpfs", "-o", $"size={megabytes}m,mode=0755", "tmpfs", path))
        {
            return new SmallDisk(path);
        }
        Directory.Delete(path);
        return null;
    }

    /// <summary>Takes every free byte: a file grows until not even one more byte can be written.</summary>
    public void Fill()
    {
        using var filler = new FileStream(System.IO.Path.Combine(Path, FillerName), FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 1);
        var block = new byte[64 * 1024];
        foreach (var size in new[] { block.Length, 4096, 1 })
        {
            try
            {
                while (true)
                {
                    filler.Write(block, 0, size);
                }
            }
            catch (IOException)
            {
                // Full at this size; smaller writes take what is left.
            }
        }
    }

    /// <summary>Gives the space taken by <see cref="Fill"/> back.</summary>
    public void MakeRoom() => File.Delete(System.IO.Path.Combine(Path, FillerName));

    /// <summary>Mounts the disk again read-only (every write and delete fails with "Read-only file system"), or writable.</summary>
    public void SetReadOnly(bool readOnly)
    {
        if (!Run("mount", "-o", readOnly ? "remount,ro" : "remount,rw", Path))
        {
            throw new IOException("The disk could not be mounted again " + (readOnly ? "read-only" : "writable"));
        }
    }

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A leftover mount point is harmless.
        }
    }

    private static bool Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        try
        {
            using var process = Process.Start(start)!;
            process.StandardOutput.ReadToEnd();
            process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
