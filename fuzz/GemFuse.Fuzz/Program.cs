using System.Text.Json;
using GemFuse.Fuzz;
using SharpFuzz;

// Started by the libFuzzer driver (fuzz/run.sh), this serves the driver's inputs until it stops. Started by hand,
// it replays the files and folders named after the target and prints what became of each input.
if (args.Length == 0 || LoaderTargets.Find(args[0]) is not { } target)
{
    Console.Error.WriteLine($"usage: GemFuse.Fuzz <{string.Join('|', LoaderTargets.All.Select(t => t.Name))}> [input file or folder...]");
    return 2;
}

if (Environment.GetEnvironmentVariable("__LIBFUZZER_SHM_ID") is null)
{
    return Replay(target, args[1..]);
}

// The JSON reader is not instrumented; compiling it now keeps its first use out of the driver's time limit.
using (JsonDocument.Parse("""{ "a": [1, 2.5, "b", true, null, { "c": {} }] }""", new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip }))
{
}

Fuzzer.LibFuzzer.Run(input => target.Run(input));
return 0;

static int Replay(LoaderTarget target, string[] paths)
{
    var findings = 0;
    foreach (var path in paths)
    {
        var files = Directory.Exists(path) ? Directory.GetFiles(path).Order(StringComparer.Ordinal).ToArray() : [path];
        foreach (var file in files)
        {
            try
            {
                var refusal = target.Run(File.ReadAllBytes(file));
                Console.WriteLine(refusal is null ? $"{file}: loaded" : $"{file}: refused: {refusal.Message}");
            }
            catch (ContractViolation violation)
            {
                findings++;
                Console.WriteLine($"{file}: FINDING: {violation.Message}");
            }
        }
    }

    return findings == 0 ? 0 : 1;
}
