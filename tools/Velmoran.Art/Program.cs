using Velmoran.Art;

// Remakes every picture and sound of the desktop game from code. The same font file and the same
// build give the same bytes on every run: the drawings use fixed seeds and the files carry no time.
if (!ArtOptions.TryParse(args, out var options, out var problem))
{
    Console.Error.WriteLine("make-art: " + problem);
    return 2;
}

try
{
    using var fonts = ArtFonts.Load(options.FontFile);
    var pictures = new PictureSet(Path.Combine(options.DataFolder, "art"));
    ArtBook.DrawAll(pictures, fonts);
    pictures.WriteManifest();

    var sounds = new SoundSet(Path.Combine(options.DataFolder, "sound"));
    SoundBook.MakeAll(sounds);

    Console.WriteLine($"make-art: {pictures.Count} pictures and {sounds.Count} sounds made");
    return 0;
}
catch (ArtException e)
{
    Console.Error.WriteLine("make-art: " + e.Message);
    return 1;
}
