using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Velmoran.Engine;

namespace Velmoran.Desktop;

/// <summary>Saves what the window shows as a PNG file.</summary>
public static class Screenshot
{
    /// <summary>The folder used when the command line names none.</summary>
    public static string DefaultFolder => Path.Combine(DataPaths.DataDirectory, "screenshots");

    /// <summary>Saves the back buffer (as <paramref name="name"/>.png when named); returns the file's path, or null (and one log line) when it could not be saved.</summary>
    public static string? Save(GraphicsDevice device, string? folder, ILog log, string? name = null)
    {
        var pp = device.PresentationParameters;
        var w = pp.BackBufferWidth;
        var h = pp.BackBufferHeight;
        folder ??= DefaultFolder;
        var path = Path.Combine(folder, name is null ? $"velmoran-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png" : name + ".png");
        try
        {
            // Screenshots are the player's own files: a folder made for them is 0700, each file 0600.
            OwnerOnly.CreateFolder(folder);

            var pixels = new Color[w * h];
            device.GetBackBufferData(pixels);
            for (var i = 0; i < pixels.Length; i++)
            {
                pixels[i].A = 255;
            }

            using var texture = new Texture2D(device, w, h);
            texture.SetData(pixels);
            using (var file = OwnerOnly.Open(path, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                texture.SaveAsPng(file, w, h);
            }

            log.Write($"screenshot saved: {path}");
            return path;
        }
        catch (Exception e)
        {
            log.Write($"screenshot not saved: {path} ({e.Message})");
            return null;
        }
    }
}
