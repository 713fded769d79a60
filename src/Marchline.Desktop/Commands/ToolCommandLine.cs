using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Marchline.Desktop;

/// <summary>
/// The executable's command line: no command plays the game, a command runs a tool. Every command answers
/// --help (-h) with its options, their meaning and defaults; --data-dir and --content-dir go before or after
/// the command's name. A usage error is one line (the problem, a suggestion for a slip of the keyboard, the
/// command's usage) and exit code 2.
/// </summary>
public sealed class ToolCommandLine
{
    public const string EXECUTABLE = "Marchline";
    public const int EXIT_USAGE = 2;

    private readonly Dictionary<Command, string> _usage = [];

    private ToolCommandLine()
    {
        DataDir = new Option<string?>(AppOptions.DATA_DIR)
        {
            HelpName = "DIR",
            Description = "Where saves, preferences and logs go [default: the user's data directory, "
                + "$XDG_DATA_HOME/Marchline or ~/.local/share/Marchline on Linux; the tools that play use a fresh temporary one]",
            Recursive = true,
        };
        ContentDir = new Option<string?>(AppOptions.CONTENT_DIR)
        {
            HelpName = "DIR",
            Description = "Where content is read from [default: the content folder beside the executable]",
            Recursive = true,
        };
        foreach (var option in new[] { DataDir, ContentDir })
        {
            option.Validators.Add(result =>
            {
                if (result.Tokens.Count > 0 && string.IsNullOrWhiteSpace(result.Tokens[^1].Value))
                {
                    result.AddError($"{option.Name} needs a directory");
                }
            });
        }
        Version = new Option<bool>("--version") { Description = "Prints the game's version" };
        Root = new Command(EXECUTABLE, "Plays the game; a command runs one of the game's tools.");
        Root.Options.Add(new HelpOption());
        Root.Options.Add(Version);
        Root.Options.Add(DataDir);
        Root.Options.Add(ContentDir);
        _usage[Root] = $"{EXECUTABLE} [--watch] [--data-dir DIR] [--content-dir DIR] | {EXECUTABLE} COMMAND [options]";
    }

    /// <summary>"--data-dir DIR", on every command.</summary>
    public Option<string?> DataDir { get; }

    /// <summary>"--content-dir DIR", on every command.</summary>
    public Option<string?> ContentDir { get; }

    public Option<bool> Version { get; }

    /// <summary>The executable itself: plays the game.</summary>
    public Command Root { get; }

    /// <summary>The whole command line, every command on it.</summary>
    public static ToolCommandLine Create()
    {
        var cli = new ToolCommandLine();
        PlayCommand.Attach(cli);
        cli.Add(PlayScriptCommand.Create(cli));
        cli.Add(CheckContentCommand.Create(cli));
        cli.Add(SimulateCommand.Create(cli));
        cli.Add(RoadMapCommand.Create(cli));
        cli.Add(BalanceCommand.Create(cli));
        cli.Add(ScreenshotCommand.Create(cli));
        cli.Add(BenchRenderCommand.Create(cli));
        cli.Add(ExportIconCommand.Create(cli));
        cli.Add(CrashDrillCommand.Create(cli));
        // the tests' and the sound designer's helpers: they answer --help but stay out of the list
        cli.Add(PlayCommand.CreateWindowCommand(cli), hidden: true);
        cli.Add(ExportSoundsCommand.Create(cli), hidden: true);
        cli.Add(WindowSmokeCommand.Create(cli), hidden: true);
        cli.Add(SaveLoopCommand.Create(cli), hidden: true);
        cli.Add(ClaimLoopCommand.Create(cli), hidden: true);
        return cli;
    }

    private void Add(Command command, bool hidden = false)
    {
        command.Hidden = hidden;
        Root.Subcommands.Add(command);
    }

    /// <summary>Runs the command line <paramref name="args"/>: the exit code of the command, 0 for help, 2 for bad usage.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors) => Create().Invoke(args, output, errors);

    public int Invoke(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        // "help" and "help COMMAND", as several command lines take them
        if (args.Count > 0 && args[0] == "help")
        {
            args = [.. args.Skip(1), "--help"];
        }
        var (result, problem) = Read(args);
        var configuration = new InvocationConfiguration
        {
            Output = output,
            Error = errors,
            // a tool's failure is handled by the caller, one line and an exit code
            EnableDefaultExceptionHandler = false,
        };
        // help for a command that is not there is the slip reported, not the help of the one before it
        if (result.Action is HelpAction && result.UnmatchedTokens.Count == 0)
        {
            return result.Invoke(configuration);
        }
        if (problem is not null)
        {
            return Refuse(result.CommandResult.Command, problem, errors);
        }
        try
        {
            return result.Invoke(configuration);
        }
        catch (UsageException e)
        {
            return Refuse(result.CommandResult.Command, e.Message, errors);
        }
    }

    /// <summary>Parses <paramref name="args"/>: the result, and the one problem to report, or none.</summary>
    public (ParseResult Result, string? Problem) Read(IReadOnlyList<string> args)
    {
        // "@name" is a path like any other, not a file of more arguments to read
        var result = Root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // the parser reads "--data-dir= simulate" as "--data-dir simulate": an empty value must not take the next word
            if (arg.StartsWith("--", StringComparison.Ordinal) && arg.EndsWith('=') && Find(Root, arg[..^1]) is { } empty)
            {
                return (result, Needs(empty));
            }
            // nor may a value left out take the next option for it ("--data-dir --content-dir C")
            if (Find(Root, arg) is { Arity.MinimumNumberOfValues: > 0 } valued && i + 1 < args.Count && Find(Root, args[i + 1]) is not null)
            {
                return (result, Needs(valued));
            }
        }
        return (result, Problem(result));
    }

    private int Refuse(Command command, string problem, TextWriter errors)
    {
        errors.WriteLine($"{problem}{(problem.EndsWith('?') ? " " : "; ")}usage: {Usage(command)} ({Path(command)} --help explains every option)");
        return EXIT_USAGE;
    }

    private static Option? Find(Command command, string name)
    {
        foreach (var option in command.Options)
        {
            if (option.Name == name || option.Aliases.Contains(name))
            {
                return option;
            }
        }
        foreach (var sub in command.Subcommands)
        {
            if (Find(sub, name) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Whether <paramref name="option"/> is on the command line (not only its default).</summary>
    public static bool Given(SymbolResult result, Option option) => result.GetResult(option) is { Implicit: false };

    /// <summary>Whether <paramref name="option"/> is on the command line (not only its default).</summary>
    public static bool Given(ParseResult result, Option option) => result.GetResult(option) is { Implicit: false };

    /// <summary>Values that do not go together, found once each has been read: a usage error (exit code 2).</summary>
    public sealed class UsageException(string message) : Exception(message);

    /// <summary>Refuses a command that needs --data-dir (it must never touch the player's save) when none is given.</summary>
    public static void RequireDataDir(AppOptions options, string command)
    {
        if (options.DataDir is null)
        {
            throw new UsageException($"{command} needs --data-dir DIR: it must never touch the real save");
        }
    }

    /// <summary>The one line a command's usage takes, registered when the command was made.</summary>
    public Command Register(Command command, string usage)
    {
        _usage[command] = usage;
        return command;
    }

    /// <summary>The values of the shared options.</summary>
    public AppOptions Shared(ParseResult result) => new(result.GetValue(DataDir), result.GetValue(ContentDir));

    private string Usage(Command command) => _usage.TryGetValue(command, out var usage) ? usage : Path(command);

    private string Path(Command command) => command == Root ? EXECUTABLE : $"{EXECUTABLE} {command.Name}";

    // the first problem only: the ones after it are often the same slip seen again
    private string? Problem(ParseResult result)
    {
        var command = result.CommandResult.Command;
        if (result.UnmatchedTokens.Count > 0)
        {
            string token = result.UnmatchedTokens[0];
            if (token.StartsWith('-'))
            {
                string name = token.Split('=', 2)[0];
                return $"unknown option \"{name}\"" + Hint(name, OptionNames(result.CommandResult));
            }
            if (command.Subcommands.Count > 0)
            {
                return $"unknown command \"{token}\"" + Hint(token, command.Subcommands.Where(c => !c.Hidden).Select(c => c.Name));
            }
            return $"unexpected argument \"{token}\"";
        }
        if (result.Errors.Count == 0)
        {
            return null;
        }
        var error = result.Errors[0];
        // the parser's own words for an option given without its value
        return error.SymbolResult is OptionResult { Tokens.Count: 0 } missing ? Needs(missing.Option) : error.Message;
    }

    private static string Needs(Option option) => $"{option.Name} needs " + option.HelpName switch
    {
        "DIR" => "a directory",
        "FILE" or "FILE.png" or "FILE.ico" => "a file",
        { } name => name,
        null => "a value",
    };

    private static IEnumerable<string> OptionNames(CommandResult result)
    {
        for (SymbolResult? at = result; at is CommandResult c; at = at.Parent)
        {
            foreach (var option in c.Command.Options)
            {
                if (!option.Hidden && (at == result || option.Recursive))
                {
                    yield return option.Name;
                    foreach (var alias in option.Aliases)
                    {
                        yield return alias;
                    }
                }
            }
        }
    }

    private static string Hint(string typed, IEnumerable<string> names)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (string name in names)
        {
            int distance = Distance(typed, name);
            // a prefix is a likely slip too ("--lev" for "--levels", "--data-directory" for "--data-dir")
            if ((name.StartsWith(typed, StringComparison.Ordinal) || typed.StartsWith(name, StringComparison.Ordinal))
                && Math.Min(typed.TrimStart('-').Length, name.TrimStart('-').Length) >= 2)
            {
                distance = Math.Min(distance, 1);
            }
            if (distance < bestDistance)
            {
                best = name;
                bestDistance = distance;
            }
        }
        int allowed = Math.Max(1, typed.TrimStart('-').Length / 3);
        return best is not null && bestDistance <= allowed ? $"; did you mean {best}?" : "";
    }

    // the edit distance (insert, delete, change, or swap two neighbours)
    internal static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++)
        {
            d[i, 0] = i;
        }
        for (int j = 0; j <= b.Length; j++)
        {
            d[0, j] = j;
        }
        for (int i = 1; i <= a.Length; i++)
        {
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1])
                {
                    d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
                }
            }
        }
        return d[a.Length, b.Length];
    }

    // Option makers, each with its own one-line complaint about a bad value.

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static Option<int> Number(string name, string description, int? defaultValue, int min = 0, int max = int.MaxValue, string helpName = "N",
        bool signed = false, string? problem = null)
    {
        var option = new Option<int>(name) { Description = description, HelpName = helpName };
        if (defaultValue is { } d)
        {
            option.DefaultValueFactory = _ => d;
        }
        option.CustomParser = result =>
        {
            string text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
            if (int.TryParse(text, signed ? NumberStyles.AllowLeadingSign : NumberStyles.None, CultureInfo.InvariantCulture, out int value)
                && value >= min && value <= max)
            {
                return value;
            }
            result.AddError(problem ?? Unexpected(name, text, min == int.MinValue ? "a whole number"
                : max == int.MaxValue ? $"a whole number from {min} up" : $"a whole number from {min} to {max}"));
            return defaultValue ?? 0;
        };
        return option;
    }

    /// <summary>One of <paramref name="choices"/>; the first is the default.</summary>
    public static Option<string> Choice(string name, string description, params string[] choices)
    {
        var option = new Option<string>(name)
        {
            Description = description,
            HelpName = string.Join('|', choices),
            DefaultValueFactory = _ => choices[0],
        };
        option.CustomParser = result =>
        {
            string text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
            if (choices.Contains(text, StringComparer.Ordinal))
            {
                return text;
            }
            result.AddError(Unexpected(name, text, "one of " + string.Join(", ", choices)));
            return choices[0];
        };
        return option;
    }

    /// <summary>A path; <paramref name="extension"/> when given is the ending it needs.</summary>
    public static Option<string?> File(string name, string description, string helpName = "FILE", string? extension = null, string? problem = null)
    {
        var option = new Option<string?>(name) { Description = description, HelpName = helpName };
        option.Validators.Add(result =>
        {
            string text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
            if (string.IsNullOrWhiteSpace(text) || (extension is not null && !text.EndsWith(extension, StringComparison.OrdinalIgnoreCase)))
            {
                result.AddError(problem ?? $"{name} needs a {(extension is null ? "path" : "file ending in " + extension)}");
            }
        });
        return option;
    }

    /// <summary>Numbers as "7", "1-8" or a list of both ("1-4,9"), from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static Option<NumberRange> Range(string name, string description, NumberRange defaultValue, int min, int max, bool list, string problem)
    {
        var option = new Option<NumberRange>(name)
        {
            Description = description,
            HelpName = list ? "A-B[,C...]" : "A-B",
            DefaultValueFactory = _ => defaultValue,
        };
        option.CustomParser = result =>
        {
            string text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
            if (NumberRange.TryParse(text, min, max, list, out var range))
            {
                return range;
            }
            result.AddError(problem);
            return defaultValue;
        };
        return option;
    }

    /// <summary>A window size "WxH".</summary>
    public static Option<(int, int)?> Size(string description)
    {
        var option = new Option<(int, int)?>("--size") { Description = description, HelpName = "WxH" };
        option.CustomParser = result =>
        {
            string text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
            if (RenderTool.TryParseSize(text, out var size))
            {
                return size;
            }
            result.AddError(Unexpected("--size", text, $"WIDTHxHEIGHT, at least {WindowState.MIN_WIDTH}x{WindowState.MIN_HEIGHT} and at most 8192x8192"));
            return null;
        };
        return option;
    }

    /// <summary>A switch, off unless given.</summary>
    public static Option<bool> Flag(string name, string description) => new(name) { Description = description };

    private static string Unexpected(string name, string value, string wanted) => $"unexpected argument \"{name}\" \"{value}\": it takes {wanted}";
}
