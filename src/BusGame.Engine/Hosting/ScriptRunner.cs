using System.Globalization;

namespace BusGame.Engine;

/// <summary>
/// Plays a plain-text script of timed actions against a running game, one action a line:
/// <c>wait S</c>, <c>press NAME-OR-COMMAND</c>, <c>key KEY</c> (tap), <c>hold KEY</c>, <c>release KEY</c>,
/// <c>click X Y</c>, <c>type TEXT</c>, <c>log TEXT</c>, <c>quit</c>. Blank lines and lines starting with # are skipped.
/// </summary>
public sealed class ScriptRunner
{
    private readonly List<(int Line, string Verb, string Arg)> actions = new();
    private int next;
    private float waitLeft;
    private Key? tapRelease;

    /// <summary>A script is a page of actions; anything near this size is not one.</summary>
    public const int MaxBytes = 1024 * 1024;

    private ScriptRunner() { }

    public bool Finished => Error != null || next >= actions.Count && waitLeft <= 0f && tapRelease == null;

    /// <summary>Why the script stopped: it pressed a control that no scene loaded has. The host exits with it.</summary>
    public string? Error { get; private set; }

    /// <summary>Parses a script; a malformed line is reported with its number and nothing runs.</summary>
    public static ScriptRunner Parse(string text, out List<string> errors)
    {
        var runner = new ScriptRunner();
        errors = new List<string>();
        var lines = text.Replace("\r", "").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            int sp = line.IndexOf(' ');
            string verb = (sp < 0 ? line : line[..sp]).ToLowerInvariant();
            string arg = sp < 0 ? "" : line[(sp + 1)..].Trim();
            string? problem = verb switch
            {
                "wait" => float.TryParse(arg, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && float.IsFinite(s) ? null : "wait needs a number of seconds",
                "press" => arg.Length > 0 ? null : "press needs a widget name or command",
                "key" or "hold" or "release" => Enum.TryParse<Key>(arg, true, out var named) && Enum.IsDefined(named) && !char.IsAsciiDigit(arg[0]) ? null : $"unknown key \"{arg}\"",
                "click" => arg.Split(' ', StringSplitOptions.RemoveEmptyEntries) is { Length: 2 } xy && float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out _) && float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out _) ? null : "click needs X Y",
                "type" or "log" => null,
                "quit" => null,
                _ => $"unknown action \"{verb}\"",
            };
            if (problem != null) errors.Add($"line {i + 1}: {problem}");
            else runner.actions.Add((i + 1, verb, arg));
        }
        return runner;
    }

    /// <summary>Runs the actions due before this frame; call once per frame before stepping the game.</summary>
    public void BeforeFrame(Game game, float dt)
    {
        if (Error != null) return;
        if (tapRelease is { } k)
        {
            game.Input.SetKey(k, false);
            tapRelease = null;
            return;
        }
        if (waitLeft > 0f)
        {
            waitLeft -= dt;
            if (waitLeft > 0f) return;
        }
        if (game.Input.GetMouse(MouseButton.Left)) { game.Input.SetMouse(MouseButton.Left, false); return; }
        while (next < actions.Count)
        {
            var (line, verb, arg) = actions[next++];
            switch (verb)
            {
                case "wait":
                    waitLeft = float.Parse(arg, CultureInfo.InvariantCulture);
                    if (waitLeft > 0f) return;
                    break;
                case "press":
                    if (game.Ui.Press(arg)) break;
                    if (!game.Ui.HasControl(arg))
                    {
                        // a misspelt control would make the rest of the script act on the wrong screen
                        Error = $"script line {line}: there is no control named or sending \"{arg}\" in scene \"{game.Scenes.Active?.Name}\"";
                        next = actions.Count;
                        return;
                    }
                    Log.Warning($"script line {line}: nothing to press for \"{arg}\" (hidden or disabled now)");
                    break;
                case "key":
                    var key = Enum.Parse<Key>(arg, true);
                    game.Input.SetKey(key, true);
                    tapRelease = key;
                    return;
                case "hold":
                    game.Input.SetKey(Enum.Parse<Key>(arg, true), true);
                    break;
                case "release":
                    game.Input.SetKey(Enum.Parse<Key>(arg, true), false);
                    break;
                case "click":
                    var xy = arg.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    game.Input.PointerPresent = true;
                    game.Input.Pointer = new System.Numerics.Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture));
                    game.Input.SetMouse(MouseButton.Left, true);
                    return;
                case "type":
                    foreach (var c in arg) game.Input.Type(c);
                    return;
                case "log":
                    Log.Info($"script: {arg}");
                    break;
                case "quit":
                    game.RequestQuit();
                    return;
            }
        }
    }
}
