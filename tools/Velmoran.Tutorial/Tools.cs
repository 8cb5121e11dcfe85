/*
 * Finds a program in the PATH folders and launches it with redirected streams.
 */
using System.Diagnostics;
using Velmoran.Engine;

namespace Velmoran.Tutorial;

/// <summary>ffmpeg, found on PATH and started with its input open for the frames.</summary>
internal static class Tools
{
    /// <summary>
    /// Folders are tried in PATH order; the name must carry any extension, and null means no match.
    /// </summary>
    public static string? Find(string name) =>
        (EnvironmentSettings.Read("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, name)).FirstOrDefault(File.Exists);

    /// <summary>
    /// The caller must drain standard error, or the child can block on a full pipe.
    /// </summary>
    public static Process Start(string program, params string[] args) =>
        Process.Start(new ProcessStartInfo(program, args)
        {
            RedirectStandardInput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
}
