using System.Runtime.InteropServices;

namespace Velmoran.Engine.Tests;

/// <summary>
/// Runs test code as a user whom file modes bind. File modes do not stop root, as whom the tests may run
/// (CI does): there the folder is given to the user "nobody" and the code runs on a thread of its own
/// whose file-system user is nobody (Linux's setfsuid is per thread, and leaves root's other rights alone).
/// </summary>
internal static class Unprivileged
{
    private const uint Nobody = 65534;

    /// <summary>
    /// Runs <paramref name="action"/> as the owner of <paramref name="folder"/> and everything in it, with
    /// the modes the caller set. Returns false, running nothing, where that cannot be arranged (root on an
    /// operating system other than Linux).
    /// </summary>
    public static bool Run(string folder, Action action)
    {
        if (OperatingSystem.IsWindows())
        {
            return false;
        }

        if (geteuid() != 0)
        {
            action();
            return true;
        }

        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        foreach (var entry in Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories).Append(folder))
        {
            Assert.Equal(0, chown(entry, Nobody, Nobody));
        }

        LoadBeforeGivingUpRoot();
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            setfsgid(Nobody);
            setfsuid(Nobody);
            try
            {
                action();
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                setfsuid(0);
                setfsgid(0);
            }
        });
        thread.Start();
        thread.Join();
        if (failure is not null)
        {
            throw new InvalidOperationException("the code run as another user failed", failure);
        }

        return true;
    }

    /// <summary>
    /// Loads what the code needs from the tests' own folder while the thread still reads as root. A clone
    /// in a folder only its owner may enter (as `mktemp -d` makes) leaves nobody unable to load SQLite's
    /// assemblies and native library there, and SQLite's one-time start, failed once, fails every test
    /// of the run after it.
    /// </summary>
    private static void LoadBeforeGivingUpRoot()
    {
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(Microsoft.Data.Sqlite.SqliteConnection).TypeHandle);
        SQLitePCL.Batteries_V2.Init();
        _ = SQLitePCL.raw.sqlite3_libversion_number();
    }

    [DllImport("libc")]
    private static extern uint geteuid();

    [DllImport("libc")]
    private static extern int setfsuid(uint uid);

    [DllImport("libc")]
    private static extern int setfsgid(uint gid);

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int chown([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint owner, uint group);
}
