/*
 * Takes the example commands out of README.md and runs each as a theory case. Examples collects
 * the lines that start with the project's run command and strips that prefix, Split breaks the
 * rest into arguments, and ToolRun.Of runs them. An example passes when it exits with 0 and prints
 * something.
 */
using System.Runtime.CompilerServices;
using System.Text;

namespace Kettleburn.Tools.Tests;

/// <summary>Every kettleburn-tools line of the README runs as written, from the repository root.</summary>
public class ReadmeExampleTests
{
    private const string Prefix = "dotnet run --project src/Kettleburn.Tools -- ";

    /// <summary>
    /// Starts at the folder of this source file, tests/Kettleburn.Tools.Tests, and goes up two
    /// levels. Moving the file to another depth breaks the lookup.
    /// </summary>
    private static string RepositoryRoot([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", ".."));

    public static TheoryData<string> Examples()
    {
        var data = new TheoryData<string>();
        foreach (var line in File.ReadLines(Path.Combine(RepositoryRoot(), "README.md")))
        {
            var trimmed = line.Trim();
            if (trimmed.StartsWith(Prefix, StringComparison.Ordinal))
                data.Add(trimmed[Prefix.Length..]);
        }
        return data;
    }

    [Fact]
    public void TheReadmeShowsTheTools()
    {
        // Guards the theory below: if the README's command prefix changed, its examples would
        // otherwise drop out unnoticed.
        Assert.True(Examples().Count >= 6);
    }

    [Theory]
    [MemberData(nameof(Examples))]
    public void EachExampleRunsAsWritten(string commandLine)
    {
        var root = RepositoryRoot();
        // paths in the README are relative to the repository root, where a designer runs them
        var args = Split(commandLine)
            .Select(a => File.Exists(Path.Combine(root, a)) || Directory.Exists(Path.Combine(root, a)) ? Path.Combine(root, a) : a)
            .ToArray();
        var run = ToolRun.Of(args);
        Assert.True(run.ExitCode == 0, $"{commandLine}\n{run.Out}{run.Err}");
        Assert.NotEmpty(run.Out);
    }

    /// <summary>Words as a shell splits them: blanks separate, double quotes group, "#" starts a comment.</summary>
    private static List<string> Split(string text)
    {
        var words = new List<string>();
        var word = new StringBuilder();
        var quoted = false;
        var inWord = false;
        foreach (var c in text)
        {
            // The quote itself is dropped but counts as part of a word, so blanks inside it are
            // kept: --moves "wait 1; wait 2" gives two words.
            if (c == '"') { quoted = !quoted; inWord = true; continue; }
            // Only a "#" at the start of a word opens a comment; in a#b it is an ordinary
            // character.
            if (!quoted && c == '#' && !inWord) break;
            if (!quoted && char.IsWhiteSpace(c))
            {
                if (inWord) words.Add(word.ToString());
                word.Clear();
                inWord = false;
                continue;
            }
            word.Append(c);
            inWord = true;
        }
        // The last word has no blank after it, so it is added here.
        if (inWord) words.Add(word.ToString());
        return words;
    }
}
