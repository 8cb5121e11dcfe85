using System.Buffers.Binary;

namespace Velmoran.Tutorial;

/// <summary>
/// Mixes the tour's sound track from the game's clips (mono 16-bit WAV at 44100 Hz) as the game played
/// them: each play of a source starts its clip over, a looping clip runs until its source is stopped.
/// Under the table, once the menu music has stopped, the same tune goes on quietly as a bed.
/// </summary>
internal static class SoundTrack
{
    public const int Rate = 44100;

    /// <summary>How loud the tune goes on under the table, against its volume on the menu.</summary>
    private const float BedLevel = 0.22f;

    public static void Write(string path, string soundFolder, TourAudio audio, double seconds, double framesPerSecond)
    {
        var length = (int)(seconds * Rate);
        var mix = new float[length];
        var clips = new Dictionary<string, short[]>(StringComparer.Ordinal);
        short[] Clip(string name) => clips.TryGetValue(name, out var c) ? c : clips[name] = Read(Path.Combine(soundFolder, name + ".wav"));

        // Each source is one voice: a play cuts what it played before.
        var voices = audio.Events.GroupBy(e => e.Source);
        foreach (var voice in voices)
        {
            var events = voice.ToList();
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                if (e.Stop)
                {
                    continue;
                }

                var start = (int)(e.Frame / framesPerSecond * Rate);
                var end = i + 1 < events.Count ? (int)(events[i + 1].Frame / framesPerSecond * Rate) : length;
                var samples = Clip(e.Clip);
                var stoppedLoop = e.Loop && i + 1 < events.Count && events[i + 1].Stop;
                for (var t = start; t < Math.Min(end, length); t++)
                {
                    var k = t - start;
                    if (!e.Loop && k >= samples.Length)
                    {
                        break;
                    }

                    mix[t] += samples[k % samples.Length] / 32768f * e.Volume;
                }

                if (stoppedLoop)
                {
                    // The bed: the tune carries on, fading in a second down to a murmur under the cards.
                    for (var t = Math.Max(0, end); t < length; t++)
                    {
                        var fade = Math.Min(1f, (t - end) / (float)Rate);
                        mix[t] += samples[(t - start) % samples.Length] / 32768f * e.Volume * (1 - (fade * (1 - BedLevel)));
                    }
                }
            }
        }

        WriteStereo(path, mix);
    }

    private static short[] Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var at = 12;
        while (at + 8 <= bytes.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, at, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 4));
            if (id == "fmt ")
            {
                var channels = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(at + 10));
                var rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 12));
                var bits = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(at + 22));
                if (channels != 1 || rate != Rate || bits != 16)
                {
                    throw new InvalidDataException($"{path} is not mono 16-bit sound at {Rate} Hz");
                }
            }
            else if (id == "data")
            {
                var samples = new short[size / 2];
                for (var i = 0; i < samples.Length; i++)
                {
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(at + 8 + (2 * i)));
                }

                return samples;
            }

            at += 8 + size + (size & 1);
        }

        throw new InvalidDataException($"{path} has no sound data");
    }

    private static void WriteStereo(string path, float[] mix)
    {
        var data = mix.Length * 4;
        var bytes = new byte[44 + data];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 2);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], Rate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], Rate * 4);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 4);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], data);
        for (var i = 0; i < mix.Length; i++)
        {
            var s = (short)Math.Clamp(MathF.Round(MathF.Tanh(mix[i]) * 32767f), -32768, 32767);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + (4 * i))..], s);
            BinaryPrimitives.WriteInt16LittleEndian(span[(46 + (4 * i))..], s);
        }

        File.WriteAllBytes(path, bytes);
    }
}
