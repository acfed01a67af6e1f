using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;

namespace CardSight;

/// <summary>
/// The command line's own errors: one line each on stderr, then a short usage, exit code 2. The
/// system's log lines stay on stdout.
/// </summary>
public static class CommandLine
{
    /// <summary>Done.</summary>
    public const int Done = 0;

    /// <summary>A request that could not be honoured: a camera or template that cannot be had, a missing key, a missing native library.</summary>
    public const int Failed = 1;

    /// <summary>Bad input on the command line: options, values, the script file, a data folder that cannot be used.</summary>
    public const int BadInput = 2;

    /// <summary>Parses and runs; a command line that does not parse runs nothing.</summary>
    public static int Invoke(RootCommand root, string[] args, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(error);
        var parse = root.Parse(args);
        if (parse.Errors.Count == 0) return parse.Invoke();
        error.WriteLine(FirstError(parse));
        foreach (var line in Usage(parse.CommandResult)) error.WriteLine(line);
        return BadInput;
    }

    private static string FirstError(ParseResult parse)
    {
        var message = parse.Errors[0].Message.ReplaceLineEndings(" ").Trim();
        // The parser's own words for a token it does not know name the token in quotes; ours say what kind it is.
        foreach (var token in parse.UnmatchedTokens)
            if (message.Contains($"'{token}'", StringComparison.Ordinal))
                return token.StartsWith('-') ? $"unknown option \"{token}\"" : $"unexpected argument \"{token}\"";
        // Our value parsers say what was wrong in a line of their own; the parser's messages end in a full stop.
        return message.TrimEnd('.');
    }

    /// <summary>Two lines: how the command is written, and where the whole help is.</summary>
    private static string[] Usage(CommandResult result)
    {
        var names = new List<string>();
        for (SymbolResult? r = result; r != null; r = r.Parent)
            if (r is CommandResult c) names.Insert(0, c.Command.Name);
        var command = result.Command;
        names[0] = "cardsight";
        var path = string.Join(' ', names);
        var shape = path;
        foreach (var a in command.Arguments) shape += $" <{a.Name}>";
        if (command.Options.Any(o => o is not HelpOption and not VersionOption)) shape += " [options]";
        var lines = new List<string> { $"usage: {shape}" };
        if (command.Subcommands.Count > 0) lines.Add($"       {path} {string.Join('|', command.Subcommands.Select(s => s.Name))} ...");
        lines.Add($"       {path} --help tells more");
        return [.. lines];
    }

    /// <summary>A frame count: a whole number of at least <paramref name="least"/>, or a one-line error naming the option and the text.</summary>
    public static Option<int?> FrameCount(string name, string description, int least)
    {
        return new Option<int?>(name)
        {
            Description = description,
            HelpName = "N",
            CustomParser = r =>
            {
                var text = r.Tokens.Count > 0 ? r.Tokens[^1].Value : string.Empty;
                if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                {
                    r.AddError($"{name}: \"{text}\" is not a whole number");
                    return null;
                }
                if (n < least)
                {
                    r.AddError(string.Create(CultureInfo.InvariantCulture, $"{name}: \"{text}\" must be {least} or more"));
                    return null;
                }
                return n;
            },
        };
    }

    /// <summary>A rectangle written X,Y,W,H (screen pixels from the top-left), or a one-line error naming the option and what is wrong.</summary>
    public static Option<Engine.Rect?> SafeArea(string name, string description)
    {
        return new Option<Engine.Rect?>(name)
        {
            Description = description,
            HelpName = "X,Y,W,H",
            CustomParser = r =>
            {
                var text = r.Tokens.Count > 0 ? r.Tokens[^1].Value : string.Empty;
                try
                {
                    return Engine.ScreenState.ParseSafeArea(text);
                }
                catch (FormatException e)
                {
                    r.AddError($"{name}: {e.Message}");
                    return null;
                }
            },
        };
    }
}
