/*
 * Drives the fuzzing from the command line and turns the outcome into an exit code. Run reads the
 * options, builds the targets in a scratch folder named after the process, and passes each
 * selected one to RunTarget, which feeds it inputs one by one, sorts exceptions into documented
 * and crashing, and times each round. Failing inputs are written below the current directory,
 * outside the scratch folder, so they outlive its deletion at the end.
 */
using System.Diagnostics;
using Engine;

namespace Bench.Fuzz;

/// <summary>
/// "fuzz [--inputs N] [--seed S] [--only NAME]": feeds each reader of outside data N seeded inputs (mutated
/// seeds and noise) and counts crashes (an exception the reader does not document) and hangs (over a second
/// for an input under 100 KB). The first input of each kind of crash is written to out/fuzz/ for replay.
/// </summary>
internal static class FuzzRun
{
    private const double HangMs = 1000;
    private const int HangSizeLimit = 100_000;

    /// <summary>
    /// Returns 0 when no crash or hang was counted and 1 otherwise, so a script can act on the exit
    /// code. A filter that matches no target also gives 0, with inputs = 0 in the summary.
    /// </summary>
    public static int Run(string[] args)
    {
        var inputs = IntOption(args, "--inputs", 100_000);
        var seed = IntOption(args, "--seed", 1);
        var only = StringOption(args, "--only");
        var contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        var scratch = Path.Combine(Path.GetTempPath(), "rampart-fuzz-" + Environment.ProcessId);
        var found = Path.Combine("out", "fuzz");

        // Readers log their errors; thousands of lines would drown the figures.
        using var quiet = new LogCapture();
        using var host = new TestHost(new HostOptions { ContentRoot = contentRoot });
        int total = 0, crashes = 0, hangs = 0;
        double maxMs = 0;
        try
        {
            // Create sets up the whole list before the filter is applied, so "--only" shortens the
            // runs but not the preparation.
            foreach (var target in FuzzTargets.Create(scratch, contentRoot))
            {
                if (only != null && !target.Name.Contains(only, StringComparison.OrdinalIgnoreCase))
                {
                    continue;
                }

                var result = RunTarget(target, inputs, seed, found);
                total += result.Inputs;
                crashes += result.Crashes;
                hangs += result.Hangs;
                maxMs = Math.Max(maxMs, result.MaxMs);
                // Drops what the finished target logged, so captured lines don't pile up over the
                // whole run.
                quiet.Clear();
            }
        }
        finally
        {
            TryDelete(scratch);
        }

        Console.Out.WriteLine($"fuzz: inputs = {total}, crashes = {crashes}, hangs = {hangs}, max ms = {maxMs:0.0}");
        return crashes + hangs == 0 ? 0 : 1;
    }

    private static (int Inputs, int Crashes, int Hangs, double MaxMs) RunTarget(FuzzTarget target, int inputs, int seed, string found)
    {
        var mutator = new FuzzMutator(seed ^ target.Name.GetHashCode(StringComparison.Ordinal));
        // Crash kinds already saved, keyed by exception type and first frame outside System.
        // Repeats still raise the crash count but write no file and print no line.
        var kinds = new HashSet<string>(StringComparer.Ordinal);
        int crashes = 0, hangs = 0;
        double maxMs = 0, sumMs = 0;
        var clock = new Stopwatch();
        for (var i = 0; i < inputs; i++)
        {
            // The seeds go first, unchanged, which shows whether the reader accepts its valid
            // data; mutation starts after the last one. With fewer inputs than seeds, nothing is
            // mutated.
            var input = i < target.Seeds.Count ? target.Seeds[i] : mutator.Next(target.Seeds);
            clock.Restart();
            try
            {
                target.Read(input);
            }
            catch (Exception e) when (!target.IsDocumented(e))
            {
                crashes++;
                var kind = e.GetType().Name + " at " + FirstFrame(e);
                if (kinds.Add(kind))
                {
                    var file = Save(found, target.Name, "crash", kinds.Count, input);
                    Console.Out.WriteLine($"  {target.Name}: {e.GetType().Name}: {e.Message} ({FirstFrame(e)}); input {file}");
                }
            }
            catch (Exception)
            {
                // Documented errors are the reader working as it should.
            }
            finally
            {
                // Runs after success, documented errors and crashes alike, so the next input
                // starts from a cleaned state.
                target.AfterEach?.Invoke();
            }

            var ms = clock.Elapsed.TotalMilliseconds;
            sumMs += ms;
            // Seeds are left out of the maximum, which keeps first-call costs such as JIT
            // compilation from dominating it. They still count towards the mean and can still be
            // reported as hangs.
            if (i >= target.Seeds.Count)
            {
                maxMs = Math.Max(maxMs, ms);
            }

            if (ms > HangMs && input.Length < HangSizeLimit)
            {
                hangs++;
                var file = Save(found, target.Name, "hang", hangs, input);
                Console.Out.WriteLine($"  {target.Name}: {ms:0} ms for {input.Length} bytes; input {file}");
            }
        }

        // The division is sound because IntOption lets only positive input counts through.
        Console.Out.WriteLine($"{target.Name,-20} inputs {inputs,7}  crashes {crashes,5}  hangs {hangs,3}  mean ms {sumMs / inputs,8:0.000}  max ms {maxMs,8:0.0}");
        return (inputs, crashes, hangs, maxMs);
    }

    /// <summary>
    /// Names the place that identifies a crash. Frames in System namespaces are skipped, so a
    /// failure inside int.Parse is attributed to the method that called it. If no frame qualifies,
    /// the top frame's method name is used, or "?" when there is none.
    /// </summary>
    private static string FirstFrame(Exception e)
    {
        var trace = new StackTrace(e, fNeedFileInfo: false);
        foreach (var frame in trace.GetFrames())
        {
            var method = frame.GetMethod();
            if (method?.DeclaringType?.Namespace is { } ns && !ns.StartsWith("System", StringComparison.Ordinal))
            {
                return method.DeclaringType.Name + "." + method.Name;
            }
        }

        return trace.FrameCount > 0 ? trace.GetFrame(0)?.GetMethod()?.Name ?? "?" : "?";
    }

    private static string Save(string folder, string target, string kind, int index, byte[] input)
    {
        Directory.CreateDirectory(folder);
        // For example, the second crash kind of "save file" goes to save-file-crash-2.bin. The
        // same name in a later run overwrites it.
        var file = Path.Combine(folder, $"{target.Replace(' ', '-')}-{kind}-{index}.bin");
        File.WriteAllBytes(file, input);
        return file;
    }

    /// <summary>
    /// Missing, unparsable, zero and negative values all give the fallback, so "--inputs 0" runs
    /// the default count.
    /// </summary>
    private static int IntOption(string[] args, string name, int fallback)
    {
        var text = StringOption(args, name);
        return text != null && int.TryParse(text, out var value) && value > 0 ? value : fallback;
    }

    private static string? StringOption(string[] args, string name)
    {
        // The first occurrence wins, and a name standing last without a value counts as absent.
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
