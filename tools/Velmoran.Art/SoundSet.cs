/*
 * Encodes each named array of samples as a WAV file in one folder, made up front, and counts them
 * for the closing report.
 */
namespace Velmoran.Art;

/// <summary>Writes the sounds as WAV files.</summary>
internal sealed class SoundSet
{
    private readonly string _folder;

    public SoundSet(string folder)
    {
        _folder = folder;
        Directory.CreateDirectory(folder);
    }

    public int Count { get; private set; }

    public void Add(string name, float[] samples)
    {
        PictureSet.Save(Path.Combine(_folder, name + ".wav"), WavFile.Encode(samples));
        Count++;
    }
}
