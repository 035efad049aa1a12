using System.Globalization;

namespace BeetleSummer.Desktop;

/// <summary>
/// The command-line work on the save that runs instead of the game: list the backups, restore one, export the save,
/// import one. Only the command line asks for them (never appsettings.json or a BEETLE_ variable, which would do it
/// at every start); each does its work, says it in one line or a short list, and ends.
/// </summary>
public sealed record SaveCommand(string Switch, string? Value)
{
    private static readonly (string Switch, string Arg, string Help)[] All =
    [
        ("--list-backups", "", "list the backups of the save (number, date, what each holds) and exit"),
        ("--restore-backup", "N", "put backup N back as the save (the save in use is kept as a backup) and exit"),
        ("--export-save", "FILE", "write a copy of the save to the new file FILE and exit"),
        ("--import-save", "FILE", "take the save in FILE as the save (the save in use is kept as a backup) and exit"),
    ];

    /// <summary>The commands' switches, for the message of an unknown option.</summary>
    public static IEnumerable<string> Switches => All.Select(c => c.Switch);

    public static string Usage() =>
        string.Concat(All.Select(o => string.Create(CultureInfo.InvariantCulture, $"  {(o.Switch + " " + o.Arg).TrimEnd(),-28} {o.Help}\n")));

    /// <summary>The save command on the command line, if any, and the arguments left for the settings. Two commands,
    /// or one without its value, are refused with <see cref="OptionException"/>.</summary>
    public static (SaveCommand? Command, string[] Others) Parse(string[] args)
    {
        SaveCommand? found = null;
        var rest = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            var name = eq < 0 ? arg : arg[..eq];
            var o = All.FirstOrDefault(x => x.Switch == name);
            if (o.Switch is null)
            {
                rest.Add(arg);
                continue;
            }
            string? value = null;
            if (o.Arg.Length == 0)
            {
                if (eq >= 0) throw new OptionException($"{o.Switch}: takes no value");
            }
            else if (eq >= 0) value = arg[(eq + 1)..];
            else if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
            if (o.Arg.Length > 0 && string.IsNullOrWhiteSpace(value))
                throw new OptionException($"{o.Switch}: no value given; wants {(o.Arg == "N" ? "a backup's number (--list-backups lists them)" : "a file")}");
            if (found is not null) throw new OptionException($"{found.Switch} and {o.Switch}: one at a time; wants one of {string.Join(", ", All.Select(x => x.Switch))}");
            found = new SaveCommand(o.Switch, value);
        }
        if (found is { Switch: "--restore-backup", Value: var n }
            && !(int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out var number) && number >= 1))
            throw new OptionException($"--restore-backup \"{n}\": wants a backup's number, a whole number from 1 (--list-backups lists them)");
        return (found, [.. rest]);
    }

    /// <summary>Does the command on the data folder and returns the exit code: 0 done; 2 refused (a bad number or file,
    /// nothing changed); 3 it cannot be done here (another game holds the folder, or the folder cannot be written).</summary>
    public int Run(SaveBackups backups, DateTime now, TextWriter output, TextWriter errors)
    {
        try
        {
            if (Switch == "--list-backups")
            {
                List(backups, output);
                return 0;
            }
            // The save is only touched while no game runs on the folder.
            using var held = DataFolderLock.Take(backups.DataDir);
            switch (Switch)
            {
                case "--restore-backup":
                {
                    var n = int.Parse(Value!, NumberStyles.None, CultureInfo.InvariantCulture);
                    var (holds, kept) = backups.Restore(n, now);
                    output.WriteLine($"Backup {n} is the save now ({holds}){Kept(kept)}");
                    break;
                }
                case "--import-save":
                {
                    var (holds, kept) = backups.Import(Value!, now);
                    output.WriteLine($"The save in {Value} is the save now ({holds}){Kept(kept)}");
                    break;
                }
                default:
                {
                    var holds = backups.Export(Value!);
                    output.WriteLine($"The save ({holds}) is written to {Value}; --import-save puts it in place on any machine");
                    break;
                }
            }
            return 0;
        }
        catch (SaveCommandException e)
        {
            errors.WriteLine(e.Message);
            return e.ExitCode;
        }
        catch (DataFolderLockedException e)
        {
            errors.WriteLine(e.Message);
            return 3;
        }
    }

    private static string Kept(string? file) => file is null ? "" : $"; the save it replaced is kept as {file}";

    private static void List(SaveBackups backups, TextWriter output)
    {
        var copies = backups.List();
        if (copies.Count == 0)
        {
            output.WriteLine($"No backups in {backups.Folder} yet: one is made each day the game starts with a save");
            return;
        }
        output.WriteLine($"Backups of the save in {backups.Folder}, newest first (--restore-backup N puts one back):");
        for (var i = 0; i < copies.Count; i++)
        {
            var c = copies[i];
            var kind = c.Kind == "day" ? "" : $"  ({c.Kind})";
            output.WriteLine($"{i + 1,3}  {c.Describe()}  {Path.GetFileName(c.File)}{kind}");
        }
    }
}
