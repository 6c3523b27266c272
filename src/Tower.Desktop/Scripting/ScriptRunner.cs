/*
 * Splits a script into steps once, then plays them through a cursor that only moves forward. Tick
 * first settles the pause left by an earlier step, then hands steps to Run until one answers that
 * frames must pass. A pausing command does not block: it records frames left, a time or a node in
 * fields that later Ticks test. Pointer commands by coordinates and screenshots go to the host,
 * while taps, keys, typing and the store go straight to its GameRuntime. Mistakes surface as
 * ScriptError when their step is reached, not when the text is read; the headless host turns one
 * into exit code 1.
 */
using System.Globalization;
using Tower.Engine.Runtime;
using Tower.Engine.Storage;

namespace Tower.Desktop.Scripting;

/// <summary>
/// Scripted play: one command a line, run between frames. <see cref="Tick"/> is called once before
/// every frame; it runs commands until one that needs frames to pass. Commands: tap PATH,
/// tap-text TEXT, click X Y, press X Y, hover X Y, wheel X Y NOTCHES, type TEXT,
/// key enter|tab|shift+tab|esc, wait SECONDS, frames N, wait-for PATH [SECONDS] (until the node is
/// shown, at most that long: a moment that passes), screenshot FILE.png (the canvas),
/// screenshot-window FILE.png (the window as shown), store KEY,
/// set KEY VALUE, crash (the process ends at once, between frames, as a kill would), crash-after KEY
/// (it ends right after the next write of KEY, inside that frame), crash-at-write N (it ends just
/// before the Nth write since the program started), trace-commits [KEY...] (every commit is printed
/// with a digest of the store and those keys' values), quit. The last two act from the program's
/// start, wherever they stand. Blank lines and lines starting with # are skipped.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>
    /// The line is the 1-based line in the script's text, counting blank and comment lines, so
    /// errors point at what an editor shows.
    /// </summary>
    readonly (int line, string cmd, string rest)[] _steps;
    readonly IScriptHost _host;
    readonly TextWriter _output;
    /// <summary>
    /// Answers null for a key the catalogue does not know; set and store then each fall back in
    /// their own way.
    /// </summary>
    readonly Func<string, StoreValueKind?> _kindOf;
    readonly string _baseDir;
    int _next;
    int _framesLeft;
    /// <summary>
    /// A moment on the runtime's clock, not a duration. NaN stands for no wait, since any ordinary
    /// number could be a real time.
    /// </summary>
    double _waitUntil = double.NaN;
    string? _waitFor;
    double _waitForUntil;
    /// <summary>
    /// Kept because the cursor has already moved past the wait-for by the time it can run out, and
    /// the error must name that line.
    /// </summary>
    int _waitForLine;

    /// <param name="kindOf">How the game's store catalogue types a key, for set and store.</param>
    public ScriptRunner(string text, string baseDir, IScriptHost host, TextWriter output, Func<string, StoreValueKind?> kindOf)
    {
        this._host = host;
        this._output = output;
        this._kindOf = kindOf;
        this._baseDir = baseDir;
        var list = new List<(int, string, string)>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Trimming allows indented commands, but also means that text for type or a value for
            // set cannot end in spaces.
            var l = lines[i].Trim();
            if (l.Length == 0 || l.StartsWith('#')) continue;
            int sp = l.IndexOf(' ');
            // Only the first space separates the command from its arguments, so "type two words"
            // keeps "two words" whole. A command alone on its line gets an empty rest, never null.
            list.Add((i + 1, sp < 0 ? l : l[..sp], sp < 0 ? "" : l[(sp + 1)..].Trim()));
        }
        _steps = list.ToArray();
    }

    /// <summary>
    /// The cursor passes a step before its pause is over, so the pauses count too: with "wait 5" as
    /// the last line every step is taken at once, but the script is not finished until a Tick
    /// clears the wait.
    /// </summary>
    public bool Finished => _next >= _steps.Length && _framesLeft == 0 && double.IsNaN(_waitUntil) && _waitFor == null;
    public bool QuitRequested { get; private set; }
    GameRuntime Rt => _host.Runtime;

    /// <summary>Runs the commands due before the next frame. Throws <see cref="ScriptError"/>.</summary>
    public void Tick()
    {
        // A Tick spent here runs no command, even when it brings the count to 0; the next Tick
        // goes on.
        if (_framesLeft > 0) { _framesLeft--; return; }
        if (!double.IsNaN(_waitUntil))
        {
            // The microsecond of slack absorbs rounding in the summed frame times: sixty frames of
            // 1/60 s may add up to a hair under 1, and "wait 1" would otherwise take one frame
            // more.
            if (Rt.Time + 1e-6 < _waitUntil) return;
            _waitUntil = double.NaN;
        }
        if (_waitFor != null)
        {
            // The node is looked for before the deadline is tested, so one that appears on the
            // very Tick the time runs out still counts. With no screen yet, or the node present
            // but hidden, the wait goes on.
            if (Rt.Screen?.Find(_waitFor) is not { ActiveInHierarchy: true })
            {
                if (Rt.Time > _waitForUntil) throw new ScriptError(_waitForLine, $"node \"{_waitFor}\" was not shown in time");
                return;
            }
            // Falls through to the steps below, so the next command runs in the same Tick that
            // found the node, before it can disappear again.
            _waitFor = null;
        }
        while (_next < _steps.Length && !QuitRequested)
        {
            var (line, cmd, rest) = _steps[_next++];
            if (Run(line, cmd, rest)) return;
        }
    }

    /// <summary>Runs one command; true when frames must pass before the next one.</summary>
    bool Run(int line, string cmd, string rest)
    {
        // Commands that give the game input return true, so a frame can react before the next step
        // looks at the screen. Those returning false, such as type, set and store, let the next
        // step run in the same Tick.
        switch (cmd)
        {
            case "tap":
            {
                var n = Rt.Screen?.Find(rest.TrimStart('/')) ?? throw new ScriptError(line, $"no node \"{rest}\" on screen \"{Rt.ScreenName}\"");
                if (!n.ActiveInHierarchy) throw new ScriptError(line, $"node \"{rest}\" is not shown");
                Rt.TapNode(n);
                return true;
            }
            case "tap-text":
            {
                var n = Rt.FindTappableByText(rest) ?? throw new ScriptError(line, $"no shown control reads \"{rest}\" on screen \"{Rt.ScreenName}\"");
                Rt.TapNode(n);
                return true;
            }
            case "click" or "press" or "hover":
            {
                var (x, y) = Point(line, cmd, rest.Split(' ', StringSplitOptions.RemoveEmptyEntries), 2);
                if (cmd == "click") _host.Click(x, y);
                else if (cmd == "press") _host.Press(x, y);
                else _host.Hover(x, y);
                return true;
            }
            case "wheel":
            {
                var p = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                var (x, y) = Point(line, cmd, p, 3);
                if (!float.TryParse(p[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var notches))
                    throw new ScriptError(line, "wheel needs X Y and a number of notches (positive scrolls down)");
                _host.Wheel(x, y, notches);
                return true;
            }
            case "key":
            {
                string name = rest.ToLowerInvariant();
                // The result tells whether the runtime had a use for the key; an unknown name
                // throws before anything is pressed. Space has to be spelled out because a bare
                // one is trimmed away, and letters arrive in lower case, so "A" and "a" are the
                // same key.
                bool done = name switch
                {
                    "enter" => Rt.Submit(),
                    "tab" => Rt.FocusNext(),
                    "shift+tab" => Rt.FocusNext(backwards: true),
                    "esc" => Rt.Cancel(),
                    "space" => Rt.PressKey(' '),
                    { Length: 1 } when char.IsAsciiLetterOrDigit(name[0]) => Rt.PressKey(name[0]),
                    _ => throw new ScriptError(line, $"key is enter, tab, shift+tab, esc, space, a letter or a digit, not \"{rest}\""),
                };
                if (!done) throw new ScriptError(line, rest.ToLowerInvariant() switch
                {
                    "enter" => $"enter: no form or dialog on screen \"{Rt.ScreenName}\" has a shown control to submit with",
                    "esc" => $"esc: nothing on screen \"{Rt.ScreenName}\" can be closed with it",
                    "tab" or "shift+tab" => $"{rest}: no shown input field to go to on screen \"{Rt.ScreenName}\"",
                    _ => $"{rest}: nothing on screen \"{Rt.ScreenName}\" takes that key now",
                });
                return true;
            }
            case "type":
                if (Rt.FocusedInput == null) throw new ScriptError(line, "no input field has the focus (tap one first)");
                Rt.TypeText(rest);
                return false;
            case "wait":
            {
                if (!double.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s < 0)
                    throw new ScriptError(line, "wait needs a number of seconds");
                // Even "wait 0" ends this Tick, as the time is only compared on the next one.
                _waitUntil = Rt.Time + s;
                return true;
            }
            case "wait-for":
            {
                var parts = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                // Stays at 60 seconds only when no limit is given; a second part that is not a
                // number, or is negative, is an error.
                double limit = 60;
                if (parts.Length == 0 || parts.Length > 2
                    || (parts.Length == 2 && (!double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out limit) || limit < 0)))
                    throw new ScriptError(line, "wait-for needs a node path and at most a number of seconds");
                (_waitFor, _waitForUntil, _waitForLine) = (parts[0].TrimStart('/'), Rt.Time + limit, line);
                return true;
            }
            case "frames":
            {
                if (!int.TryParse(rest, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0)
                    throw new ScriptError(line, "frames needs a whole number");
                // The frame after this Tick is the first of the N, hence one less. "frames 3"
                // leaves 2, the next two Ticks count down to 0, and the one after them runs the
                // next command; "frames 0" does not pause at all.
                _framesLeft = Math.Max(0, n - 1);
                return n > 0;
            }
            case "screenshot" or "screenshot-window":
            {
                if (rest.Length == 0) throw new ScriptError(line, $"{cmd} needs a file name");
                // A relative name lands under the base directory, while an absolute path replaces
                // it, as Path.Combine does.
                var file = Path.GetFullPath(Path.Combine(_baseDir, rest));
                // A refusal is only reported, not thrown, so the same script also plays through
                // without a window.
                if (!_host.Screenshot(file, window: cmd == "screenshot-window"))
                    _output.WriteLine($"{cmd} {rest}: skipped, nothing is drawn without a window");
                // The picture is taken at the end of the frame, so later commands must wait or
                // they would change what it shows.
                return true;
            }
            case "store":
            {
                if (rest.Length == 0) throw new ScriptError(line, "store needs a key");
                _output.WriteLine($"{rest} = {StoreText(rest)}");
                return false;
            }
            case "set":
            {
                int sp = rest.IndexOf(' ');
                // The rest is already trimmed, so a key with nothing after it has no space and
                // ends here: set cannot store an empty string.
                if (sp <= 0) throw new ScriptError(line, "set needs a key and a value");
                Set(line, rest[..sp], rest[(sp + 1)..]);
                return false;
            }
            case "crash":
                // Output still in the writer's buffer would be lost with the process.
                _output.Flush();
                ScriptStore.Crash();
                return true;
            case "crash-after":
            {
                if (rest.Length == 0) throw new ScriptError(line, "crash-after needs a key");
                if (Rt.Store is not ScriptStore store) throw new ScriptError(line, "crash-after works only in the game program");
                // Flushed when arming, because the process will end inside a later write, with no
                // return to this code.
                _output.Flush();
                store.CrashAfter = rest;
                return false;
            }
            case "crash-at-write":
            {
                if (Rt.Store is not ScriptStore store) throw new ScriptError(line, "crash-at-write works only in the game program");
                if (ScriptStore.ParseWriteNumber(rest) is not { } n) throw new ScriptError(line, "crash-at-write needs the number of a write, from 1");
                // armed when the program started; a store made without the script is armed here
                if (store.CrashAtWrite != n)
                {
                    // With 5 writes made, 5 is refused and 6 arms the very next write.
                    if (n <= store.Writes) throw new ScriptError(line, $"write {n} has already been made ({store.Writes} so far)");
                    store.CrashAtWrite = n;
                }
                return false;
            }
            case "trace-commits":
            {
                if (Rt.Store is not ScriptStore store) throw new ScriptError(line, "trace-commits works only in the game program");
                store.TraceCommits(_output, rest.Split(' ', StringSplitOptions.RemoveEmptyEntries));
                return false;
            }
            case "quit":
                QuitRequested = true;
                _next = _steps.Length;
                return true;
            default:
                throw new ScriptError(line, $"unknown command \"{cmd}\"");
        }
    }

    /// <summary>The X Y at the start of a command's arguments, on the canvas.</summary>
    static (float X, float Y) Point(int line, string cmd, string[] p, int count)
    {
        // The count must match exactly, which lets wheel read its third part after this returns.
        // Numbers use the invariant culture, so "1.5" means the same under every system locale.
        if (p.Length != count || !float.TryParse(p[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            || !float.TryParse(p[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
            throw new ScriptError(line, count == 2 ? $"{cmd} needs two numbers: X Y in canvas pixels"
                : $"{cmd} needs X Y in canvas pixels and a number of notches (positive scrolls down)");
        // The left and top edges belong to the canvas, the right and bottom ones do not: 0 passes,
        // the width itself fails. The size in the message is plain text, so it does not follow the
        // constants.
        if (x < 0 || y < 0 || x >= GameRuntime.CanvasWidth || y >= GameRuntime.CanvasHeight)
            throw new ScriptError(line, $"{cmd} {x} {y} is outside the 720 x 1280 canvas");
        return (x, y);
    }

    string StoreText(string key)
    {
        var store = Rt.Store;
        // Tested first so that a missing key can be told from one holding an empty string or 0.
        if (!store.HasKey(key)) return "(absent)";
        // The catalogue's type wins, and the store's own record is asked only when the catalogue
        // has none.
        return (_kindOf(key) ?? store.KindOf(key)) switch
        {
            StoreValueKind.Int => store.GetInt(key).ToString(CultureInfo.InvariantCulture),
            StoreValueKind.Float => store.GetFloat(key).ToString(CultureInfo.InvariantCulture),
            _ => store.GetString(key),
        };
    }

    void Set(int line, string key, string value)
    {
        // For a key outside the catalogue the value's look decides: "12" is an Int, "1.5" or "1e3"
        // a Float, "abc" a String, and digits too many for a long become a Float. The kind the
        // store already holds for the key is not consulted.
        var kind = _kindOf(key) ?? (long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _) ? StoreValueKind.Int
            : double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out _) ? StoreValueKind.Float : StoreValueKind.String);
        switch (kind)
        {
            case StoreValueKind.Int:
                // Can fail only for a catalogued key, such as "1.5" given to an Int; a guessed
                // kind has already parsed.
                if (!long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) throw new ScriptError(line, $"\"{key}\" holds a whole number, not \"{value}\"");
                Rt.Store.SetInt(key, i);
                break;
            case StoreValueKind.Float:
                if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) throw new ScriptError(line, $"\"{key}\" holds a number, not \"{value}\"");
                Rt.Store.SetFloat(key, f);
                break;
            default:
                Rt.Store.SetString(key, value);
                break;
        }
    }
}
