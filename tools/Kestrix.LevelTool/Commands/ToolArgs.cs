/*
 * Turns the parser's result into plain lookups for the commands. The constructor walks the raw
 * tokens in order to find the first fault, then collects options, flags and positional words.
 * Commands afterwards read them through the typed getters, which raise a UsageException for a
 * missing, malformed or out-of-range value. Names are stored without their leading "--".
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Kestrix.LevelTool.Commands;

/// <summary>
/// A command's parsed line, checked: positional words and "--name value" options, each option at most once.
/// The first fault on the line, left to right, is a <see cref="UsageException"/>.
/// </summary>
internal sealed class ToolArgs
{
    public List<string> Positional { get; } = new();
    private readonly Dictionary<string, string> _options = new(StringComparer.Ordinal);
    private readonly HashSet<string> _flags = new(StringComparer.Ordinal);

    public ToolArgs(ParseResult result, ToolCommand command)
    {
        // Options with a string[] value are the ones ToolCommand.Value declares; the keys keep the
        // "--", to match the tokens.
        var valued = command.Options.OfType<Option<string[]>>().ToDictionary(o => o.Name, StringComparer.Ordinal);
        var tokens = result.Tokens;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < tokens.Count; i++)
        {
            var t = tokens[i];
            if (t.Type == TokenType.DoubleDash || (t.Type == TokenType.Argument && t.Value.StartsWith("--", StringComparison.Ordinal)))
                throw new UsageException($"unknown option {t.Value}");
            if (t.Type != TokenType.Option || !valued.ContainsKey(t.Value)) continue;
            // The parser gives a valued option the word after it, whatever it is.
            if (i + 1 >= tokens.Count || tokens[i + 1].Type != TokenType.Argument) throw new UsageException($"{t.Value} needs a value");
            // Only options with a value are counted, so a repeated flag is accepted.
            if (!seen.Add(t.Value)) throw new UsageException($"{t.Value} is given twice");
            // The value is skipped so that it is not judged as a word of its own; otherwise one
            // starting with "--" would be reported as an unknown option.
            i++;
        }
        // The list pattern needs at least one token, so an option that was not given gets no
        // entry; "--rows" is stored as "rows".
        foreach (var (name, option) in valued)
            if (result.GetResult(option)?.Tokens is [var value, ..]) _options[name[2..]] = value.Value;
        foreach (var flag in command.Options.OfType<Option<bool>>())
            if (result.GetValue(flag)) _flags.Add(flag.Name[2..]);
        // The surplus argument stands last, so the words keep their order and extras are counted:
        // "create a b" gives two entries, which create refuses.
        foreach (var argument in command.Arguments)
            if (result.GetResult(argument) is { } words) Positional.AddRange(words.Tokens.Select(w => w.Value));
    }

    public string? Get(string name) => _options.GetValueOrDefault(name);

    public bool Has(string flag) => _flags.Contains(flag);

    public string Require(string name) => Get(name) ?? throw new UsageException($"--{name} is required");

    public int Int(string name, int min, int max, int? fallback = null)
    {
        string? v = Get(name);
        // The fallback is returned without the range test; with no fallback the option is
        // required.
        if (v == null) return fallback ?? throw new UsageException($"--{name} is required");
        // Only digits with an optional sign pass: "-3" is read, while "1.5", "1,000" and a number
        // too large for an int are refused.
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            throw new UsageException($"--{name}: \"{v}\" is not a whole number");
        // Both ends are allowed: 1..5 accepts 1 and 5.
        if (n < min || n > max) throw new UsageException($"--{name}: {n} is outside {min}..{max}");
        return n;
    }

    public void NoPositional(string command)
    {
        if (Positional.Count > 0) throw new UsageException($"{command}: unexpected argument \"{Positional[0]}\"");
    }
}
