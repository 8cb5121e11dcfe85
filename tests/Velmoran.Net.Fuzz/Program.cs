using SharpFuzz;
using Velmoran.Net.Fuzz;

// Under afl-fuzz (an instrumented build, see fuzz.sh) this runs the decoder on every input the fuzzer
// makes. "--replay DIR" runs every file of a folder once instead (a corpus, or the fuzzer's findings).
if (args is ["--replay", var folder])
{
    var files = Directory.GetFiles(folder);
    foreach (var file in files)
    {
        DecoderTarget.Run(File.ReadAllBytes(file));
    }
    Console.WriteLine($"{files.Length} inputs decoded or refused");
    return 0;
}
if (args is ["--seeds", var into])
{
    Seeds.Write(into);
    return 0;
}
Fuzzer.OutOfProcess.Run(stream =>
{
    using var memory = new MemoryStream();
    stream.CopyTo(memory);
    DecoderTarget.Run(memory.ToArray());
});
return 0;
