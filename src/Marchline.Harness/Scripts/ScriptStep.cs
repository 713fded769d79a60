using System.Globalization;
using Marchline.Game;

namespace Marchline.Harness;

/// <summary>What a line of a script does.</summary>
public enum ScriptStepKind
{
    Wait,
    Tap,
    Drag,
    PointerDown,
    PointerUp,
    Key,
    Pad,
    Expect,
    ExpectEvent,
    Screenshot,
}

/// <summary>
/// One step of a script: its line, its text, and its arguments read. <see cref="Parse"/> reads a whole script
/// and refuses it at the first line it cannot read, so that a typo at the end does not waste a long run.
/// </summary>
public sealed class ScriptStep
{
    private ScriptStep(int line, string text, ScriptStepKind kind)
    {
        Line = line;
        Text = text;
        Kind = kind;
    }

    /// <summary>1-based line number in the script.</summary>
    public int Line { get; }

    /// <summary>The step as written, without its comment.</summary>
    public string Text { get; }

    public ScriptStepKind Kind { get; }

    /// <summary>Seconds (wait, drag).</summary>
    public float Seconds { get; private set; }

    /// <summary>Element, key, pad button, event name, path or file.</summary>
    public string Name { get; private set; } = "";

    /// <summary>Screen fractions: drag from X0 to X1; pointer down at (X0, Y).</summary>
    public float X0 { get; private set; }

    public float X1 { get; private set; }

    public float Y { get; private set; }

    /// <summary>The comparison of an expect step.</summary>
    public string Op { get; private set; } = "";

    /// <summary>The value of an expect step: the rest of the line, trimmed; may be empty.</summary>
    public string Value { get; private set; } = "";

    /// <summary>The steps of a script; throws <see cref="ScriptException"/> naming the first line it cannot read.</summary>
    public static List<ScriptStep> Parse(string script)
    {
        ArgumentNullException.ThrowIfNull(script);
        var steps = new List<ScriptStep>();
        var lines = script.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string text = StripComment(lines[i].TrimEnd('\r')).Trim();
            if (text.Length == 0)
            {
                continue;
            }
            steps.Add(ParseLine(i + 1, text));
        }
        return steps;
    }

    // "#" at the start of a line or after a blank starts a comment; inside a word it is text
    private static string StripComment(string line)
    {
        for (int i = 0; i < line.Length; i++)
        {
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1])))
            {
                return line[..i];
            }
        }
        return line;
    }

    private static ScriptStep ParseLine(int line, string text)
    {
        string word = FirstWord(text, out string rest);
        string[] args = rest.Length == 0 ? [] : rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        switch (word)
        {
            case "wait":
                Count(line, text, args, 1, "wait SECONDS");
                return new ScriptStep(line, text, ScriptStepKind.Wait) { Seconds = ReadSeconds(line, text, args[0]) };
            case "tap":
                Count(line, text, args, 1, "tap NAME");
                return new ScriptStep(line, text, ScriptStepKind.Tap) { Name = args[0] };
            case "drag":
                Count(line, text, args, 3, "drag X0 X1 SECONDS");
                return new ScriptStep(line, text, ScriptStepKind.Drag)
                {
                    X0 = ReadFraction(line, text, args[0]),
                    X1 = ReadFraction(line, text, args[1]),
                    Seconds = ReadSeconds(line, text, args[2]),
                };
            case "pointer":
                if (args.Length == 3 && args[0] == "down")
                {
                    return new ScriptStep(line, text, ScriptStepKind.PointerDown)
                    {
                        X0 = ReadFraction(line, text, args[1]),
                        Y = ReadFraction(line, text, args[2]),
                    };
                }
                if (args.Length == 1 && args[0] == "up")
                {
                    return new ScriptStep(line, text, ScriptStepKind.PointerUp);
                }
                throw new ScriptException(line, text, "pointer down X Y, or pointer up");
            case "key":
                Count(line, text, args, 1, "key NAME");
                return new ScriptStep(line, text, ScriptStepKind.Key) { Name = args[0] };
            case "pad":
                Count(line, text, args, 1, "pad BUTTON (A, B, START, UP, DOWN, LEFT, RIGHT), pad unplug or pad plug");
                return new ScriptStep(line, text, ScriptStepKind.Pad) { Name = args[0] };
            case "expect":
                return ParseExpect(line, text, rest);
            case "expect-event":
                Count(line, text, args, 1, "expect-event NAME");
                return new ScriptStep(line, text, ScriptStepKind.ExpectEvent) { Name = args[0] };
            case "screenshot":
                if (rest.Length == 0)
                {
                    throw new ScriptException(line, text, "screenshot FILE");
                }
                return new ScriptStep(line, text, ScriptStepKind.Screenshot) { Name = rest };
            default:
                throw new ScriptException(line, text, "a step: wait, tap, drag, pointer, key, pad, expect, expect-event or screenshot");
        }
    }

    private static readonly string[] Ops = ["==", "!=", "<=", ">=", "<", ">"];

    private static ScriptStep ParseExpect(int line, string text, string rest)
    {
        string path = FirstWord(rest, out string afterPath);
        string op = FirstWord(afterPath, out string value);
        if (path.Length == 0 || Array.IndexOf(Ops, op) < 0)
        {
            throw new ScriptException(line, text, "expect PATH OP VALUE, OP one of == != < <= > >=");
        }
        if (!path.StartsWith("save.", StringComparison.Ordinal) && !path.StartsWith("prefs.", StringComparison.Ordinal)
            && !path.StartsWith("state.", StringComparison.Ordinal))
        {
            throw new ScriptException(line, text, "a path starting with save., prefs. or state.");
        }
        return new ScriptStep(line, text, ScriptStepKind.Expect) { Name = path, Op = op, Value = value.Trim() };
    }

    private static string FirstWord(string text, out string rest)
    {
        text = text.TrimStart();
        int end = 0;
        while (end < text.Length && !char.IsWhiteSpace(text[end]))
        {
            end++;
        }
        rest = text[end..].Trim();
        return text[..end];
    }

    private static void Count(int line, string text, string[] args, int count, string form)
    {
        if (args.Length != count)
        {
            throw new ScriptException(line, text, form);
        }
    }

    private static float ReadSeconds(int line, string text, string s)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v) || v < 0f)
        {
            throw new ScriptException(line, text, $"a number of seconds, 0 or more, not \"{s}\"");
        }
        return v;
    }

    private static float ReadFraction(int line, string text, string s)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v) || v < 0f || v > 1f)
        {
            throw new ScriptException(line, text, $"a fraction of the screen from 0 to 1, not \"{s}\"");
        }
        return v;
    }

    public override string ToString() => Text;
}

/// <summary>A script line that cannot be read.</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(int line, string step, string expected)
        : base($"line {line}: {step}: expected {expected}")
    {
        Line = line;
        Step = step;
        Expected = expected;
    }

    public int Line { get; }

    public string Step { get; }

    public string Expected { get; }
}
