using System.Text;

namespace Busline.Engine.Hosting;

/// <summary>
/// One script command, whole: its word, its arguments as the help shows them, its help text, how many
/// arguments it takes, the check of a line before anything runs, and what it does. A command with
/// <see cref="Choices"/> takes a second word that picks one of them (<c>expect scene NAME</c>); each choice
/// is a row of its own. A new command is one more row; <c>busline --help</c> is written from the rows.
/// </summary>
/// <param name="Name">The command word.</param>
/// <param name="Arguments">The arguments as the help shows them ("TARGET DX DY"); empty for none.</param>
/// <param name="Help">What it does, for --help; '\n' starts another help line.</param>
/// <param name="MinArgs">Fewest arguments after the word.</param>
/// <param name="MaxArgs">Most arguments after the word.</param>
/// <param name="Run">Does it: null when it passed, or why it failed. The command's arguments start after its word.</param>
/// <param name="Check">Throws <see cref="ScriptError"/> for a wrong line, before the script runs.</param>
public sealed record ScriptCommandRow(
    string Name, string Arguments, string Help, int MinArgs, int MaxArgs,
    Func<ScriptRunner, ScriptCommand, string?>? Run, Action<ScriptRunner, ScriptCommand>? Check = null)
{
    /// <summary>The rows one of which the next word picks; null for a plain command.</summary>
    public IReadOnlyList<ScriptCommandRow>? Choices { get; init; }

    /// <summary>A command whose next word picks one of <paramref name="choices"/>.</summary>
    public static ScriptCommandRow Choose(string name, params ScriptCommandRow[] choices) =>
        new(name, "", "", 1, int.MaxValue, null) { Choices = choices };

    /// <summary>The usage line, with the words of the commands above it.</summary>
    public string Usage(string above = "") => (above + Name + " " + Arguments).TrimEnd();

    /// <summary>The help section of these rows: one usage a line, the help beside it.</summary>
    public static string HelpText(IEnumerable<ScriptCommandRow> rows, string indent = "  ", int column = 28)
    {
        var sb = new StringBuilder();
        void Write(ScriptCommandRow row, string above)
        {
            if (row.Choices != null)
            {
                foreach (var choice in row.Choices) Write(choice, above + row.Name + " ");
                return;
            }
            var usage = indent + row.Usage(above);
            var help = row.Help.Split('\n');
            var pad = new string(' ', indent.Length + column);
            if (usage.Length >= indent.Length + column) { sb.AppendLine(usage); sb.Append(pad); }
            else sb.Append(usage.PadRight(indent.Length + column));
            sb.AppendLine(help[0]);
            for (int i = 1; i < help.Length; i++) sb.Append(pad).AppendLine(help[i]);
        }
        foreach (var row in rows) Write(row, "");
        return sb.ToString();
    }
}
