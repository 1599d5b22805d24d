/*
 * Turns the text of a script into commands that keep their line number and trimmed text for
 * messages. ParseAll skips blank lines and lines starting with #, and lets Split cut the rest into
 * words, the first being the verb. The whole script is parsed before the list is returned, so an
 * unclosed quote on the last line already stops it with a FormatException.
 */
namespace Guide.App.Host.Automation;

/// <summary>One line of an automation script: its verb and arguments (double quotes group words).</summary>
public sealed record ScriptCommand(int Line, string Verb, IReadOnlyList<string> Args, string Text)
{
    public static List<ScriptCommand> ParseAll(string script)
    {
        var commands = new List<ScriptCommand>();
        var lines = script.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var text = lines[i].Trim();
            if (text.Length == 0 || text.StartsWith('#')) continue;
            // Skipped lines count too, so the number matches the script as an editor shows it.
            var words = Split(text, i + 1);
            commands.Add(new ScriptCommand(i + 1, words[0], words.Skip(1).ToList(), text));
        }
        return commands;
    }

    /// <summary>Splits at blanks; "a b" is one argument, \" and \\ escape inside quotes, \n is a line break.</summary>
    public static List<string> Split(string text, int line)
    {
        var words = new List<string>();
        var current = new System.Text.StringBuilder();
        // inWord is kept apart from the length of current so that "" still yields an empty
        // argument.
        bool quoted = false, inWord = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (quoted)
            {
                if (c == '\\' && i + 1 < text.Length)
                {
                    char n = text[++i];
                    current.Append(n switch { 'n' => '\n', 't' => '\t', _ => n });
                }
                else if (c == '"') quoted = false;
                else current.Append(c);
            }
            else if (c == '"') { quoted = true; inWord = true; }
            else if (char.IsWhiteSpace(c))
            {
                if (inWord) { words.Add(current.ToString()); current.Clear(); inWord = false; }
            }
            else { current.Append(c); inWord = true; }
        }
        if (quoted) throw new FormatException($"line {line}: a quote is not closed");
        if (inWord) words.Add(current.ToString());
        return words;
    }

    public override string ToString() => $"line {Line}: {Text}";
}
