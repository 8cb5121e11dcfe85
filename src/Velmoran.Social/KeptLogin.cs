using System.Text.Json;
using Velmoran.Engine;

namespace Velmoran.Social;

/// <summary>
/// The file the login is kept in between runs, readable and writable by its owner alone: its folder is
/// made 0700 and the file 0600, written whole to a new file and moved over the old one. A kept file that
/// others could read, that cannot be understood or whose login has expired is deleted and forgotten
/// (one log line each), and the player signs in again.
/// </summary>
internal sealed class KeptLogin(string path, TimeProvider time, Action<string> log)
{
    private const UnixFileMode OthersMayTouch =
        UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute |
        UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    // A kept login is a few hundred bytes; anything much larger is not one.
    private const long LongestFile = 64 * 1024;

    public string Path { get; } = path;

    public KeptToken? Load()
    {
        try
        {
            var info = new FileInfo(Path);
            if (!info.Exists)
            {
                return null;
            }

            if (!OperatingSystem.IsWindows() && (info.UnixFileMode & OthersMayTouch) != 0)
            {
                Delete($"The kept Facebook login {Path} could be read by other users, so it is forgotten: sign in with Facebook again.");
                return null;
            }

            if (info.Length > LongestFile || Parse(File.ReadAllBytes(Path)) is not { } kept)
            {
                Delete($"The kept Facebook login {Path} could not be understood, so it is forgotten: sign in with Facebook again.");
                return null;
            }

            if (kept.ExpiresAt is { } end && end <= time.GetUtcNow())
            {
                Delete("The kept Facebook login has expired: sign in with Facebook again.");
                return null;
            }

            return kept;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"The kept Facebook login {Path} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Keeps the login; false (and one log line) when it could not be written, and it lasts for this run only.</summary>
    public bool Save(KeptToken token)
    {
        var fresh = Path + ".new";
        try
        {
            OwnerOnly.CreateFolderFor(Path);

            // Made anew, so that it is created 0600 rather than keeping the mode of a file left behind.
            File.Delete(fresh);
            using (var stream = OwnerOnly.Open(fresh, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                if (!OperatingSystem.IsWindows())
                {
                    File.SetUnixFileMode(stream.SafeFileHandle, OwnerOnly.FileMode);
                }

                using (var json = new Utf8JsonWriter(stream))
                {
                    json.WriteStartObject();
                    json.WriteString("access_token", token.AccessToken);
                    if (token.ExpiresAt is { } end)
                    {
                        json.WriteNumber("expires_at", end.ToUnixTimeSeconds());
                    }

                    json.WriteEndObject();
                }

                stream.Flush(flushToDisk: true);
            }

            File.Move(fresh, Path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"The Facebook login could not be kept in {Path}: {e.Message}; it lasts for this run only.");
            TryDelete(fresh);
            return false;
        }
    }

    public void Forget()
    {
        try
        {
            File.Delete(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"The kept Facebook login {Path} could not be deleted: {e.Message}");
        }
    }

    private static KeptToken? Parse(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object ||
                !root.TryGetProperty("access_token", out var token) || token.ValueKind != JsonValueKind.String ||
                token.GetString() is not { Length: > 0 } accessToken)
            {
                return null;
            }

            DateTimeOffset? end = null;
            if (root.TryGetProperty("expires_at", out var expires))
            {
                if (expires.ValueKind != JsonValueKind.Number || !expires.TryGetInt64(out var seconds) || seconds < 0 || seconds > DateTimeOffset.MaxValue.ToUnixTimeSeconds())
                {
                    return null;
                }

                end = DateTimeOffset.FromUnixTimeSeconds(seconds);
            }

            return new KeptToken(accessToken, end);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private void Delete(string why)
    {
        log(why);
        Forget();
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The half-written file is deleted before the next write anyway.
        }
    }
}
