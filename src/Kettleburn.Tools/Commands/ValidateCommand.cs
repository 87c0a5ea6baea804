/*
 * Checks documents and prints a verdict for each, then a summary that matches the exit code.
 * Without arguments it goes through the shipped set and also looks for faults no single document
 * can show: a missing configuration, stray level names and gaps in the numbering. With arguments
 * it takes each as a folder, a file or a shipped name. Both routes send documents through the
 * local Report function, which shares the two running counters with the rest of Run, and a failure
 * does not stop the documents after it.
 */
using Kettleburn.Core;
using Kettleburn.Engine;

namespace Kettleburn.Tools.Commands;

/// <summary>validate [FILE|DIR ...]: reads and checks documents, one line per document.</summary>
public sealed class ValidateCommand : ICommand
{
    public string Name => "validate";
    public string Arguments => "[FILE|DIR ...]";
    public string Summary => "check documents (with no argument: every shipped document)";

    public string Help => """
        Reads each document as the game does and checks it beyond reading (board size,
        colours, boosters, star scores, id, and goals that the level can never complete).
        With no argument, checks every shipped document: game_configuration and Levels/1 ...,
        and that the level numbers run from 1 without a gap.
        A FILE named game_configuration.json is read as the configuration, any other as a
        level; a DIR stands for every *.json file under it; a shipped name such as Levels/12
        is accepted too.
        Prints one line per document, "NAME: ok" or one "NAME: error: PLACE, line N: WHAT"
        line per error, plus "NAME: warning: ..." lines for findings that do not fail it (a
        member that names no field, and is ignored, among them), and a summary. Exits 1 when
        any document failed.
        """;

    public int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        // Counts failures, not only failed documents: a missing configuration, a numbering gap, an
        // empty folder or an unknown name adds one here and nothing to count. A single unknown
        // name therefore ends with "0 documents checked, 1 failed".
        var failed = 0;
        var count = 0;
        void Report(DocumentCheck check)
        {
            count++;
            // A document adds one to failed however many errors it lists.
            if (check.Failed)
            {
                failed++;
                foreach (var error in check.Errors)
                    stdout.WriteLine($"{check.Name}: error: {error}");
            }
            else
            {
                stdout.WriteLine($"{check.Name}: ok");
            }
            // Warnings print after an ok as well as after errors, and leave the failure count
            // alone.
            foreach (var warning in check.Warnings)
                stdout.WriteLine($"{check.Name}: warning: {warning}");
        }

        // A file that cannot be read fails alone; the others are still checked.
        void CheckFile(string file)
        {
            DocumentSource source;
            // Callers pass paths they have just found on disk. Only the read is guarded; an
            // exception from the check itself is not caught here.
            try { source = Documents.Resolve(file)!; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The read error is wrapped as a check result so that it is counted and printed
                // like any other document.
                Report(new DocumentCheck(file, [$"{DocumentError.WholeDocument}: {e.Message}"], []));
                return;
            }
            Report(Documents.Check(source));
        }

        if (args.Count == 0)
        {
            var shipped = Documents.Shipped();
            if (shipped.Count == 0)
            {
                // With nothing to check the command stops here, without a summary line.
                stderr.WriteLine($"validate: no shipped documents under {TextResources.Root}");
                return CommandLine.Failure;
            }
            // A missing document has no entry in the list to fail, so its absence needs its own
            // test.
            if (!shipped.Any(s => s.Kind == DocumentKind.Configuration))
            {
                stdout.WriteLine($"{Documents.ConfigurationName}: error: (document): no such document");
                failed++;
            }
            foreach (var source in shipped)
                Report(Documents.Check(source));
            foreach (var stray in Documents.StrayLevelNames())
            {
                // A stray file counts as a document as well as a failure, since it exists but is
                // not loaded.
                count++;
                failed++;
                stdout.WriteLine($"{stray}: error: {DocumentError.WholeDocument}: the game never loads this file; a level is named by its number without leading zeros ({Documents.LevelsFolder}/1.json, {Documents.LevelsFolder}/2.json, ...)");
            }
            var numbers = Documents.ShippedLevelNumbers();
            // The last number is taken as the highest, so the list must be in ascending order.
            // Levels 1, 2 and 4 give the range 1 to 4 and the gap 3; an empty list gives an empty
            // range and is not indexed.
            var gaps = Enumerable.Range(1, numbers.Count == 0 ? 0 : numbers[^1]).Except(numbers).ToList();
            if (numbers.Count == 0 || gaps.Count > 0)
            {
                // One failure for the numbering as a whole, however many levels are missing.
                failed++;
                stdout.WriteLine(numbers.Count == 0
                    ? $"{Documents.LevelsFolder}: error: no level documents"
                    : $"{Documents.LevelsFolder}: error: levels must be numbered from 1 without gaps (the map stops at the first missing one); missing {string.Join(", ", gaps)}");
            }
        }
        else
        {
            foreach (var argument in args)
            {
                // Disk comes before shipped names: a local folder or file that has the same name
                // as a shipped document is the one checked.
                if (Directory.Exists(argument))
                {
                    var files = Documents.FilesUnder(argument).ToList();
                    if (files.Count == 0)
                    {
                        // An empty folder fails, so a wrong path cannot end in success with
                        // nothing checked.
                        stdout.WriteLine($"{argument}: error: no *.json documents in this folder");
                        failed++;
                    }
                    foreach (var file in files)
                        CheckFile(file);
                }
                else if (File.Exists(argument))
                {
                    CheckFile(argument);
                }
                else if (Documents.Resolve(argument) is { } source)
                {
                    Report(Documents.Check(source));
                }
                else
                {
                    stdout.WriteLine($"{argument}: error: no such file, folder or shipped document");
                    failed++;
                }
            }
        }
        stdout.WriteLine($"{count} document{(count == 1 ? "" : "s")} checked, {failed} failed");
        // Any failure counted above decides the exit code; warnings have no say in it.
        return failed > 0 ? CommandLine.Failure : CommandLine.Success;
    }
}
