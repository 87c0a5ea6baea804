/*
 * Returns one password, or null when it is empty, choosing between a plain line read and a
 * key-by-key console loop.
 */
using System.Text;

namespace Kettleburn.Server.Admin;

/// <summary>Reads a password from standard input: the first line when it is piped, else typed without echo.</summary>
public static class PasswordInput
{
    public static string? Read(TextReader input, TextWriter prompt)
    {
        // ReadKey goes to the console itself and throws when input is redirected, so the loop is
        // entered just for the real, unredirected console reader.
        if (!ReferenceEquals(input, Console.In) || Console.IsInputRedirected)
        {
            var line = input.ReadLine();
            return string.IsNullOrEmpty(line) ? null : line;
        }
        prompt.Write("Password: ");
        var typed = new StringBuilder();
        while (true)
        {
            var key = Console.ReadKey(intercept: true);
            if (key.Key == ConsoleKey.Enter) break;
            if (key.Key == ConsoleKey.Backspace)
            {
                if (typed.Length > 0) typed.Length--;
                continue;
            }
            // Arrow and function keys carry a zero character, which counts as control and is
            // dropped.
            if (!char.IsControl(key.KeyChar)) typed.Append(key.KeyChar);
        }
        prompt.WriteLine();
        return typed.Length == 0 ? null : typed.ToString();
    }
}
