/*
 * Splits the argument list into command words and option values, then fills in options that were
 * not given from environment variables. Parse is the way to get an instance, since the constructor
 * is private. It takes the arguments first and the environment second, so an argument wins over
 * its variable. Callers then pick a command from Words and read values through Option or
 * DataDirectory.
 */
namespace Kettleburn.Server.Admin;

/// <summary>The words of a command and its options. Every option may also come from its environment variable.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// The keys double as the list of accepted options: Parse refuses a "--" argument that is not
    /// here, so an entry makes an option both parseable and settable from the environment.
    /// </summary>
    private static readonly Dictionary<string, string> EnvironmentNames = new()
    {
        ["--data-dir"] = "KETTLEBURN_SERVER_DATA_DIR",
        ["--postgres"] = "KETTLEBURN_SERVER_POSTGRES",
        ["--urls"] = "KETTLEBURN_SERVER_URLS",
        ["--cert"] = "KETTLEBURN_SERVER_CERT",
        ["--public-url"] = "KETTLEBURN_SERVER_PUBLIC_URL",
    };

    private readonly Dictionary<string, string> options;

    public const string CertificatePasswordVariable = "KETTLEBURN_SERVER_CERT_PASSWORD";

    private CommandLine(List<string> words, Dictionary<string, string> options, string? certificatePassword)
    {
        Words = words;
        this.options = options;
        CertificatePassword = certificatePassword;
    }

    /// <summary>Only from the environment: a command line shows in every process list.</summary>
    public string? CertificatePassword { get; }

    public IReadOnlyList<string> Words { get; }

    public static IReadOnlyCollection<string> OptionNames => EnvironmentNames.Keys;

    /// <summary>
    /// Throws KeyNotFoundException for a name outside OptionNames.
    /// </summary>
    public static string EnvironmentName(string option) => EnvironmentNames[option];

    /// <summary>Null with <paramref name="error"/> set when an option is unknown or lacks its value.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, Func<string, string?> environment, out string error)
    {
        error = "";
        var words = new List<string>();
        var options = new Dictionary<string, string>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                words.Add(arg);
                continue;
            }
            if (!EnvironmentNames.ContainsKey(arg))
            {
                error = $"unknown option {arg}";
                return null;
            }
            if (i + 1 >= args.Count)
            {
                error = $"{arg} needs a value";
                return null;
            }
            // The increment steps over the value so the loop does not also add it to the words. A
            // repeated option keeps its last value.
            options[arg] = args[++i];
        }
        // A variable set to an empty string counts as unset, which lets defaults such as the one
        // in DataDirectory apply.
        foreach (var (option, variable) in EnvironmentNames)
            if (!options.ContainsKey(option) && environment(variable) is { Length: > 0 } value) options[option] = value;
        return new CommandLine(words, options, environment(CertificatePasswordVariable));
    }

    public string? Option(string name) => options.GetValueOrDefault(name);

    public string DataDirectory => Option("--data-dir") ?? DefaultDataDirectory();

    /// <summary>
    /// DoNotVerify yields the profile path even if that folder does not exist. A profile of /home/x
    /// gives /home/x/.local/share/kettleburn-server.
    /// </summary>
    private static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), ".local", "share")
            : xdg;
        return Path.Combine(root, "kettleburn-server");
    }
}
