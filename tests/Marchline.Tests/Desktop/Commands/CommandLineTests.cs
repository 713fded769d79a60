/*
 * Checks the tool command line inside the test process, against typed arguments, the fast launch
 * path and the README. Run passes the arguments through the program's own guard with two string
 * writers, so a test sees the exit code and both streams without starting a process. The README
 * test reads help text back through Section and OptionsOf, reads the README through Invocations,
 * and compares the two in both directions. In both, the key "" stands for a run without a command,
 * so the lookups only match while they agree on it.
 */
using System.Text.RegularExpressions;
using Marchline.Desktop;

namespace Marchline.Tests.Desktop.Commands;

public sealed partial class CommandLineTests : GameAppFixture
{
    /// <summary>
    /// The same errors writer goes to the command line and to the guard around it, so a message
    /// from either ends up in Err.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Program.Guarded(a => ToolCommandLine.Run(a, output, errors), args, errors);
        return (code, output.ToString(), errors.ToString());
    }

    // {data} is the test's own data directory; "out" or "err" is where the text must be (the other stays empty)
    public static TheoryData<string[], int, string, string[]> AsAUserTypesIt() => new()
    {
        { ["--help"], 0, "out", ["Usage:", "Marchline [command] [options]", "simulate", "check-content", "--data-dir <DIR>", "--version"] },
        { ["-h"], 0, "out", ["Usage:", "simulate"] },
        { ["simulate", "--help"], 0, "out", ["Marchline simulate [options]", "--levels <A-B>", "[default: 1-40]", "--bot <steer|none>", "[default: steer]", "--jobs <N>", "--data-dir <DIR>"] },
        { ["--data-dir", "{data}", "simulate", "-h"], 0, "out", ["--seeds <A-B[,C...]>"] },
        { ["help", "balance"], 0, "out", ["Marchline balance [options]", "--reserve <GOLD>"] },
        { ["--data-dir", "{data}", "simulate", "--levels", "1-2"], 0, "out", ["\"level\":1,", "\"level\":2,", "\"summary\":true", "\"levels\":2,"] },
        { ["simulat"], 2, "err", ["unknown command \"simulat\"; did you mean simulate?", "usage: Marchline"] },
        { ["help", "simulat"], 2, "err", ["unknown command \"simulat\"; did you mean simulate?"] },
        { ["simulate", "--level", "3"], 2, "err", ["unknown option \"--level\"; did you mean --levels?", "usage: simulate"] },
        { ["simulate", "--levels", "3", "--bot", "fast"], 2, "err", ["\"--bot\" \"fast\"", "steer, none"] },
        { ["simulate", "--levels", "3", "extra"], 2, "err", ["unexpected argument \"extra\""] },
        { ["road-map", "--out", "a.png", "--levle", "3"], 2, "err", ["did you mean --level?"] },
        { ["--version"], 0, "out", [DesktopDeviceInfo.Version] },
    };

    /// <summary>
    /// Each row gives the arguments, the exit code, the stream that must speak and the texts it
    /// must hold. The {data} mark is replaced here because the rows are static and cannot know the
    /// instance's directory.
    /// </summary>
    [Theory]
    [MemberData(nameof(AsAUserTypesIt))]
    public void The_command_line_answers_as_a_user_of_a_modern_one_expects(string[] args, int code, string stream, string[] texts)
    {
        var (exit, output, errors) = Run([.. args.Select(a => a.Replace("{data}", DataDirectory, StringComparison.Ordinal))]);

        Assert.True(exit == code, $"exit {exit}: {errors}");
        string text = stream == "out" ? output : errors;
        // The stream that was not named must stay silent, so help never leaks into errors and a
        // usage problem never mixes with output meant for a pipe.
        Assert.Empty(stream == "out" ? errors : output);
        foreach (string expected in texts)
        {
            Assert.Contains(expected, text, StringComparison.Ordinal);
        }
        if (code == ToolCommandLine.EXIT_USAGE)
        {
            // one line: the problem, the hint and the usage
            Assert.Single(errors.Trim().Split('\n'));
        }
    }

    /// <summary>
    /// A row marked false claims only that PlainLaunch returns null and leaves the arguments alone;
    /// what the parser then makes of them is not checked here.
    /// </summary>
    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "--data-dir", "/d" }, true)]
    // anything else goes through the parser and its checks
    [InlineData(new[] { "--data-dir", "--content-dir" }, false)]
    [InlineData(new[] { "--data-dir", " " }, false)]
    [InlineData(new[] { "--data-dir" }, false)]
    [InlineData(new[] { "--data-dir=/d" }, false)]
    [InlineData(new[] { "--watch" }, false)]
    [InlineData(new[] { "simulate", "--data-dir" }, false)]
    public void A_plain_launch_skips_the_parser_only_where_the_parser_would_play_the_same(string[] args, bool plain)
    {
        var options = Program.PlainLaunch(args);

        Assert.Equal(plain, options is not null);
        if (options is not null)
        {
            // The short path must agree with the full one: the parser has to accept the same
            // arguments without a problem, choose the root command, see no version request and
            // arrive at the same two directories. A shared option that PlainLaunch starts to
            // accept needs its own comparison here.
            var cli = ToolCommandLine.Create();
            var (result, problem) = cli.Read(args);
            Assert.Null(problem);
            Assert.Same(cli.Root, result.CommandResult.Command);
            Assert.False(result.GetValue(cli.Version));
            Assert.Equal(cli.Shared(result).DataDir, options.DataDir);
            Assert.Equal(cli.Shared(result).ContentDir, options.ContentDir);
        }
    }

    [Fact]
    public void The_readme_shows_the_commands_and_options_the_help_lists_and_no_others()
    {
        var (_, rootHelp, _) = Run("--help");
        // The first word of a help row is the command's name; the arguments and description after
        // it are dropped.
        var commands = Section(rootHelp, "Commands:").Select(row => row.Split(' ')[0]).ToList();
        var options = commands.ToDictionary(c => c, c => OptionsOf(Run(c, "--help").Out));
        options[""] = OptionsOf(rootHelp);
        // Guards the loops below: if the help layout changed and Section found no rows, they would
        // pass without checking anything.
        Assert.Contains("simulate", commands);

        string readme = File.ReadAllText(Path.Combine(ReleaseTests.RepoRoot(), "README.md"));
        var shown = new Dictionary<string, HashSet<string>>();
        foreach (var (command, snippet) in Invocations(readme))
        {
            Assert.True(command == "" || commands.Contains(command), $"the README shows a command the help does not list: {command} ({snippet})");
            foreach (Match option in OptionName().Matches(snippet))
            {
                // A snippet may use its own command's options or the ones the root help lists,
                // since the shared options can follow any command.
                Assert.True(options[command].Contains(option.Value) || options[""].Contains(option.Value),
                    $"the README shows {option.Value} for \"{command}\", which its help does not list: {snippet}");
            }
            if (!shown.TryGetValue(command, out var set))
            {
                shown[command] = set = [];
            }
            // Options add up over all of a command's snippets, so the README may spread them over
            // several examples.
            set.UnionWith(OptionName().Matches(snippet).Select(m => m.Value));
        }

        // Cuts out the text from the Tools heading up to the next second-level heading. Both must
        // exist, because an index of -1 makes the slice throw.
        string tools = readme[readme.IndexOf("## Tools", StringComparison.Ordinal)..];
        tools = tools[..tools.IndexOf("\n## ", 1, StringComparison.Ordinal)];
        foreach (string command in commands)
        {
            Assert.True(Invocations(tools).Any(i => i.Command == command), $"the README's tools do not show {command}");
            // the shared options are told once for all, and --help for all
            foreach (string option in options[command].Except(options[""]).Where(o => o != "--help"))
            {
                // The lookup cannot miss: the assertion above found the command in the tools
                // section, which is part of the README that filled the dictionary. The option
                // itself may be shown anywhere in the README.
                Assert.True(shown[command].Contains(option), $"the README does not show {command}'s {option}");
            }
        }
        foreach (string option in options[""].Where(o => o != "--help"))
        {
            // A plain text search, so a mention in prose is enough for a shared option.
            Assert.Contains(option, readme, StringComparison.Ordinal);
        }
    }

    // the rows of a help section: "  name  description"
    private static List<string> Section(string help, string title)
    {
        // Collecting starts after the title and ends at the first line not indented by two spaces,
        // a blank one included. A missing title gives an empty list, not an error.
        var rows = new List<string>();
        bool inside = false;
        foreach (string line in help.Split('\n'))
        {
            if (line.TrimEnd() == title)
            {
                inside = true;
            }
            else if (inside && line.StartsWith("  ", StringComparison.Ordinal))
            {
                rows.Add(line.Trim());
            }
            else if (inside)
            {
                break;
            }
        }
        return rows;
    }

    /// <summary>
    /// Only the first column counts: the row is split at runs of two or more blanks, so an option
    /// merely mentioned in a description is not taken as one. For example "-h, --help  See
    /// --version" gives just --help.
    /// </summary>
    private static HashSet<string> OptionsOf(string help) =>
        [.. Section(help, "Options:").SelectMany(row => OptionName().Matches(Regex.Split(row, @"\s{2,}")[0]).Select(m => m.Value))];

    // each place the README runs the executable: the command named (or "" for none) and what follows it, with
    // the comment lines that go on under an example
    private static IEnumerable<(string Command, string Snippet)> Invocations(string readme)
    {
        string[] lines = readme.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            foreach (Match m in Invocation().Matches(lines[i]))
            {
                string snippet = m.Groups["args"].Value;
                // Only an indented code line, where the "code" group matched, takes in the lines
                // below it, and the first line not starting with # ends that. So "simulate
                // --levels 1-2" with "# --jobs 4" under it yields the command simulate and a
                // snippet holding both options.
                for (int j = i + 1; m.Groups["code"].Success && j < lines.Length && lines[j].TrimStart().StartsWith('#'); j++)
                {
                    snippet += " " + lines[j];
                }
                yield return (m.Groups["command"].Value, snippet);
            }
        }
    }

    /// <summary>
    /// Three forms count as a run: an indented dotnet run line, the project path followed by --,
    /// and inline code starting with Marchline. The command must start with a letter, so "Marchline
    /// --help" leaves it empty and puts --help in args, which end at a backtick or the line's end.
    /// </summary>
    [GeneratedRegex(@"(?:(?<code>^    )dotnet run (?:-c \w+ )?--project src/Marchline\.Desktop --|src/Marchline\.Desktop --|`Marchline) (?<command>[a-z][a-z-]*)?(?<args>[^`]*)")]
    private static partial Regex Invocation();

    /// <summary>
    /// A letter must follow the two dashes, so a bare -- separator is no option, and
    /// "--data-dir=/d" gives --data-dir without its value.
    /// </summary>
    [GeneratedRegex(@"--[a-z][a-z-]*")]
    private static partial Regex OptionName();
}
