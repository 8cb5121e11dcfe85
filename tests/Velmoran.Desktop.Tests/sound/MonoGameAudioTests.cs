/*
 * Checks how MonoGameAudio treats a clip whose file is missing, played through an AudioSource in a
 * scene.
 */
namespace Velmoran.Desktop.Tests;

public class MonoGameAudioTests
{
    [Fact]
    public void A_missing_clip_is_said_once_and_stays_silent()
    {
        // The new Guid names a folder that nothing creates, so no clip can be found in it.
        var folder = Path.Combine(Path.GetTempPath(), "velmoran-sound-" + Guid.NewGuid());
        var log = new MemoryLog();
        using var audio = new MonoGameAudio(folder) { Log = log };
        var scene = new Scene(new Platform { Audio = audio });
        var source = scene.CreateObject("Sound").AddComponent<AudioSource>();
        source.clip = "card";
        source.Play();
        // Assert.Single below fails if this second Play writes another line.
        source.Play();
        Assert.False(source.isPlaying);
        var line = Assert.Single(log.Lines);
        Assert.StartsWith("sound card: ", line, StringComparison.Ordinal);
        Assert.EndsWith("is missing; it is not heard", line, StringComparison.Ordinal);
    }
}
