namespace Quillmark.Tools.CommandLine;

/// <summary>
/// The options of one command: "--name value..." pairs, where an option takes every following
/// argument up to the next "--name". Unknown options and missing values are usage errors.
/// </summary>
public sealed class OptionArguments
{
    private readonly Dictionary<string, List<string>> _values;

    private OptionArguments(Dictionary<string, List<string>> values)
    {
        _values = values;
    }

    public static OptionArguments Parse(IReadOnlyList<string> args, IReadOnlyCollection<string> knownOptions)
    {
        var values = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        List<string>? current = null;
        foreach (var arg in args)
        {
            if (arg.StartsWith("--", StringComparison.Ordinal))
            {
                var name = arg[2..];
                if (!knownOptions.Contains(name))
                {
                    throw new UsageException($"unknown option {arg} (expected one of: {string.Join(", ", knownOptions.Select(o => "--" + o))})");
                }

                if (values.ContainsKey(name))
                {
                    throw new UsageException($"option {arg} is given twice");
                }

                current = [];
                values[name] = current;
            }
            else if (current is null)
            {
                throw new UsageException($"unexpected argument \"{arg}\" before any option");
            }
            else
            {
                current.Add(arg);
            }
        }

        return new OptionArguments(values);
    }

    /// <summary>The one value of a required option.</summary>
    public string Single(string name)
    {
        var values = Many(name);
        if (values.Count != 1)
        {
            throw new UsageException($"option --{name} takes exactly one value");
        }

        return values[0];
    }

    /// <summary>The values of a required option (at least one).</summary>
    public IReadOnlyList<string> Many(string name)
    {
        var values = Optional(name);
        if (values.Count == 0)
        {
            throw new UsageException($"option --{name} is required and needs a value");
        }

        return values;
    }

    /// <summary>The values of an optional option, empty when it is absent.</summary>
    public IReadOnlyList<string> Optional(string name)
    {
        if (!_values.TryGetValue(name, out var values))
        {
            return [];
        }

        if (values.Count == 0)
        {
            throw new UsageException($"option --{name} needs a value");
        }

        return values;
    }
}
