using System.Globalization;
using System.Text;
using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Chunkfall.Engine.Input;

/// <summary>
/// Input played from a script: events at given frames, for the headless runner, tests and replays.
/// Frame 0 is the first frame the source is asked for (the first step after it was added).
/// Text form, one event a line (<c>#</c> starts a comment):
/// <code>
/// 0  screen 1280 720 96      size in pixels and density
/// 10 down 640 360 [finger]   pointer down at x, y (pixels, bottom-left origin); finger 0 by default
/// 12 move 650 360 [finger]
/// 20 up [x y] [finger]       at the last position unless given
/// 20 cancel [finger]
/// 30 press escape            key down now and up (seen in the next frame)
/// 31 keydown right
/// 40 keyup right
/// 50 pad 0 A+Start [lx ly [rx ry]]   pad buttons and sticks from that frame on
/// 60 wait-scene 2            from frame 60 wait until scene 2 has been loaded; later lines count from its first frame
/// 0  include other.input     another script's lines, at frames counted from here (path beside this file)
/// </code>
/// A script that waits for scenes plays a whole session across scene loads whatever the loads take; it
/// needs <see cref="FollowScenes"/>.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private enum Verb : byte { Event, Screen, Pad, WaitScene }

    // Frame counts from the start of the entry's segment; a segment after the first begins with a scene wait.
    private readonly record struct Entry(int Frame, Verb Verb, InputEvent Event, int A, int B, float Dpi, int PadIndex, GamepadState Pad, int Segment = 0);

    private readonly List<Entry> _entries = new();
    private readonly Dictionary<int, Vector2> _lastPos = new();
    private int _next;
    private int _frame;
    private int _segment;     // the segment being added to
    private int _segmentBase; // the frame the playing segment started in
    private Func<Scene?>? _activeScene;
    private Scene? _segmentScene; // the scene the playing segment started in
    private bool _started, _waiting;

    /// <summary>The frame the next collect belongs to (counted from the start, across scene waits).</summary>
    public int Frame => _frame;
    public bool Finished => _next >= _entries.Count;
    /// <summary>Waiting for a scene to be loaded (a <c>wait-scene</c> line).</summary>
    public bool Waiting => _waiting;

    /// <summary>Lets <c>wait-scene</c> lines see which scene runs.</summary>
    public ScriptedInput FollowScenes(Runtime runtime) => FollowScenes(() => runtime.ActiveScene);
    public ScriptedInput FollowScenes(Func<Scene?> activeScene) { _activeScene = activeScene; return this; }

    private ScriptedInput Add(Entry e)
    {
        e = e with { Segment = _segment };
        // Keep frame order within a segment; entries of one frame stay in the order they were added.
        int i = _entries.Count;
        while (i > _next && _entries[i - 1].Segment == _segment && _entries[i - 1].Frame > e.Frame) i--;
        _entries.Insert(i, e);
        return this;
    }

    /// <summary>
    /// From <paramref name="frame"/> on, nothing more is played until scene <paramref name="buildIndex"/> has been
    /// loaded (a new load, even of the scene already running); events added afterwards count frames from the
    /// first frame stepped in it.
    /// </summary>
    public ScriptedInput WaitScene(int frame, int buildIndex)
    {
        // The wait closes this segment: it sorts after every event of it at or before its frame.
        int i = _entries.Count;
        while (i > _next && _entries[i - 1].Segment == _segment && _entries[i - 1].Frame > frame) i--;
        _entries.Insert(i, new Entry(frame, Verb.WaitScene, default, buildIndex, 0, 0, 0, default, _segment));
        // Later events of the old segment would never play once the wait passed: keep them before it.
        for (int j = i + 1; j < _entries.Count; j++)
            if (_entries[j].Segment == _segment) throw new FormatException($"an event at frame {_entries[j].Frame} comes after the wait at frame {frame}");
        _segment++;
        return this;
    }

    private Vector2 Last(int finger) => _lastPos.TryGetValue(finger, out var p) ? p : Vector2.Zero;

    public ScriptedInput PointerDown(int frame, float x, float y, int finger = 0)
    {
        _lastPos[finger] = new Vector2(x, y);
        return Add(new Entry(frame, Verb.Event, new InputEvent(InputEventKind.PointerDown, Keys.None, finger, new Vector2(x, y)), 0, 0, 0, 0, default));
    }

    public ScriptedInput PointerMove(int frame, float x, float y, int finger = 0)
    {
        _lastPos[finger] = new Vector2(x, y);
        return Add(new Entry(frame, Verb.Event, new InputEvent(InputEventKind.PointerMove, Keys.None, finger, new Vector2(x, y)), 0, 0, 0, 0, default));
    }

    public ScriptedInput PointerUp(int frame, int finger = 0)
        => Add(new Entry(frame, Verb.Event, new InputEvent(InputEventKind.PointerUp, Keys.None, finger, Last(finger)), 0, 0, 0, 0, default));

    public ScriptedInput PointerUp(int frame, float x, float y, int finger = 0)
    {
        _lastPos[finger] = new Vector2(x, y);
        return Add(new Entry(frame, Verb.Event, new InputEvent(InputEventKind.PointerUp, Keys.None, finger, new Vector2(x, y)), 0, 0, 0, 0, default));
    }

    public ScriptedInput PointerCancel(int frame, int finger = 0)
        => Add(new Entry(frame, Verb.Event, new InputEvent(InputEventKind.PointerCancel, Keys.None, finger, default), 0, 0, 0, 0, default));

    /// <summary>Down and up at once: began in <paramref name="frame"/>, ended in the next.</summary>
    public ScriptedInput Tap(int frame, float x, float y, int finger = 0) => PointerDown(frame, x, y, finger).PointerUp(frame, x, y, finger);

    public ScriptedInput KeyDown(int frame, Keys key) => Add(new Entry(frame, Verb.Event, new InputEvent(InputEventKind.KeyDown, key, 0, default), 0, 0, 0, 0, default));
    public ScriptedInput KeyUp(int frame, Keys key) => Add(new Entry(frame, Verb.Event, new InputEvent(InputEventKind.KeyUp, key, 0, default), 0, 0, 0, 0, default));
    /// <summary>Down in <paramref name="frame"/>, up in the next.</summary>
    public ScriptedInput KeyPress(int frame, Keys key) => KeyDown(frame, key).KeyUp(frame, key);

    public ScriptedInput Screen(int frame, int width, int height, float dpi = Display.DesktopDpi)
        => Add(new Entry(frame, Verb.Screen, default, width, height, dpi, 0, default));

    public ScriptedInput Pad(int frame, int index, GamepadState state)
        => Add(new Entry(frame, Verb.Pad, default, 0, 0, 0, index, state));

    // ------------------------------------------------------------ playing

    private readonly GamepadState[] _pads = new GamepadState[InputFeed.MaxPads];

    /// <summary>Ends the wait when a new load of the awaited scene runs; its first frame is this one.</summary>
    private void PassWait()
    {
        var scene = _activeScene!();
        if (scene == null || ReferenceEquals(scene, _segmentScene) || scene.BuildIndex != _entries[_next].A) return;
        _waiting = false;
        _next++;
        _segmentBase = _frame;
        _segmentScene = scene;
    }

    public void Collect(InputFeed feed)
    {
        if (!_started)
        {
            _started = true;
            _segmentScene = _activeScene?.Invoke();
        }
        if (_waiting) PassWait();
        while (!_waiting && _next < _entries.Count && _entries[_next].Frame <= _frame - _segmentBase)
        {
            var e = _entries[_next];
            if (e.Verb == Verb.WaitScene)
            {
                if (_activeScene == null) throw new InvalidOperationException("an input script that waits for scenes needs FollowScenes");
                _waiting = true;
                PassWait(); // the scene may already be there (the wait was written late)
                continue;
            }
            _next++;
            switch (e.Verb)
            {
                case Verb.Event:
                    feed.Add(e.Event);
                    if (e.Event.Kind != InputEventKind.PointerCancel && !e.Event.IsKey) feed.MousePosition = e.Event.Position;
                    break;
                case Verb.Screen: feed.SetScreen(e.A, e.B, e.Dpi); break;
                case Verb.Pad: if ((uint)e.PadIndex < InputFeed.MaxPads) _pads[e.PadIndex] = e.Pad; break;
            }
        }
        for (int i = 0; i < _pads.Length; i++) if (_pads[i].IsConnected) feed.SetGamepad(i, _pads[i]);
        _frame++;
    }

    // ------------------------------------------------------------ text

    /// <summary>Reads a script file; anything wrong with it (a bad line, a missing or unreadable file, an include cycle) is a <see cref="FormatException"/> saying what and where.</summary>
    public static ScriptedInput FromFile(string path)
    {
        var s = new ScriptedInput();
        ParseInto(s, ReadScript(path, path), path, 0, 0, new List<string> { Path.GetFullPath(path) });
        return s;
    }

    /// <summary>Reads the text form; a bad line throws a <see cref="FormatException"/> naming it.</summary>
    public static ScriptedInput Parse(string text, string source = "input script")
    {
        var s = new ScriptedInput();
        ParseInto(s, text, source, 0, 0, new List<string>());
        return s;
    }

    private static string ReadScript(string path, string shownAs)
    {
        if (Directory.Exists(path)) throw new FormatException($"input script '{shownAs}' is a folder, not a file");
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new FormatException(e is FileNotFoundException or DirectoryNotFoundException
                ? $"there is no input script '{shownAs}'" : $"input script '{shownAs}' cannot be read: {e.Message}");
        }
    }

    private const int MaxIncludeDepth = 8;

    private static void ParseInto(ScriptedInput s, string text, string source, int offset, int depth, List<string> chain)
    {
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var w = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (w.Length == 0) continue;
            string? include = null;
            int includeAt = 0;
            try
            {
                if (w.Length >= 3 && w[1].Equals("wait-scene", StringComparison.OrdinalIgnoreCase))
                {
                    s.WaitScene(At(offset, Frame0(w[0])), Int(w[2]));
                    offset = 0; // the following lines count from the scene's first frame
                }
                else if (w.Length >= 3 && w[1].Equals("include", StringComparison.OrdinalIgnoreCase))
                {
                    if (depth >= MaxIncludeDepth) throw new FormatException("scripts include each other too deeply");
                    var file = string.Join(' ', w[2..]);
                    include = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(source)) ?? ".", file));
                    if (!File.Exists(include)) throw new FormatException($"no script '{file}' beside this one");
                    if (chain.Contains(include))
                        throw new FormatException($"'{file}' includes itself ({string.Join(" → ", chain.Append(include).Select(Path.GetFileName))})");
                    includeAt = At(offset, Frame0(w[0]));
                }
                else ParseLine(s, w, offset);
            }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException or ArgumentException)
            {
                string message = e is IndexOutOfRangeException ? "missing values" : e.Message;
                throw new FormatException($"{source}: line {n + 1}: {message} ('{lines[n].Trim()}')");
            }
            if (include != null)
            {
                int before = s._segment;
                string includeText;
                try { includeText = ReadScript(include, include); }
                catch (FormatException e) { throw new FormatException($"{source}: line {n + 1}: {e.Message}"); }
                chain.Add(include);
                ParseInto(s, includeText, include, includeAt, depth + 1, chain);
                chain.RemoveAt(chain.Count - 1);
                if (s._segment != before) offset = 0; // the included script waited for a scene
            }
        }
    }

    /// <summary>A frame counted from <paramref name="offset"/>; past the last frame an int counts is an error, not a wrap to a negative frame.</summary>
    private static int At(int offset, int frame) =>
        (long)offset + frame <= int.MaxValue ? offset + frame : throw new FormatException("the frame is later than any run goes");

    private static int Frame0(string s)
    {
        int frame = Int(s);
        return frame < 0 ? throw new FormatException("the frame must be ≥ 0") : frame;
    }

    private static void ParseLine(ScriptedInput s, string[] w, int offset)
    {
        int frame = At(offset, Frame0(w[0]));
        if (w.Length < 2) throw new FormatException("missing the event");
        int finger(int at) => w.Length > at ? Int(w[at]) : 0;
        switch (w[1].ToLowerInvariant())
        {
            case "down": s.PointerDown(frame, Float(w[2]), Float(w[3]), finger(4)); break;
            case "move": s.PointerMove(frame, Float(w[2]), Float(w[3]), finger(4)); break;
            case "up":
                if (w.Length >= 4) s.PointerUp(frame, Float(w[2]), Float(w[3]), finger(4));
                else s.PointerUp(frame, finger(2));
                break;
            case "cancel": s.PointerCancel(frame, finger(2)); break;
            case "tap": s.Tap(frame, Float(w[2]), Float(w[3]), finger(4)); break;
            case "press": s.KeyPress(frame, KeyNames.Parse(w[2])); break;
            case "keydown": s.KeyDown(frame, KeyNames.Parse(w[2])); break;
            case "keyup": s.KeyUp(frame, KeyNames.Parse(w[2])); break;
            case "screen":
            {
                int width = Int(w[2]), height = Int(w[3]);
                float dpi = w.Length > 4 ? Float(w[4]) : Display.DesktopDpi;
                if (width is < 1 or > 16384 || height is < 1 or > 16384) throw new FormatException($"a screen of {width}×{height} pixels cannot be");
                if (dpi <= 0) throw new FormatException("the dpi must be above 0");
                s.Screen(frame, width, height, dpi);
                break;
            }
            case "pad":
            {
                var buttons = GamepadButtons.None;
                if (!w[3].Equals("none", StringComparison.OrdinalIgnoreCase))
                    foreach (var b in w[3].Split('+'))
                        buttons |= Enum.TryParse<GamepadButtons>(b, true, out var v) ? v : throw new FormatException($"'{b}' is not a pad button");
                var l = w.Length > 5 ? new Vector2(Float(w[4]), Float(w[5])) : Vector2.Zero;
                var r = w.Length > 7 ? new Vector2(Float(w[6]), Float(w[7])) : Vector2.Zero;
                s.Pad(frame, Int(w[2]), new GamepadState(true, buttons, l, r));
                break;
            }
            default: throw new FormatException($"unknown event '{w[1]}'");
        }
    }

    private static int Int(string s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException($"'{s}' is not a whole number");
    private static float Float(string s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : throw new FormatException($"'{s}' is not a number");

    /// <summary>One event in the text form (what <see cref="InputRecorder"/> writes).</summary>
    public static string Format(int frame, in InputEvent e)
    {
        var c = CultureInfo.InvariantCulture;
        return e.Kind switch
        {
            InputEventKind.KeyDown => $"{frame} keydown {e.Key}",
            InputEventKind.KeyUp => $"{frame} keyup {e.Key}",
            InputEventKind.PointerDown => string.Format(c, "{0} down {1:0.##} {2:0.##} {3}", frame, e.Position.X, e.Position.Y, e.FingerId),
            InputEventKind.PointerMove => string.Format(c, "{0} move {1:0.##} {2:0.##} {3}", frame, e.Position.X, e.Position.Y, e.FingerId),
            InputEventKind.PointerUp => string.Format(c, "{0} up {1:0.##} {2:0.##} {3}", frame, e.Position.X, e.Position.Y, e.FingerId),
            _ => $"{frame} cancel {e.FingerId}",
        };
    }
}

/// <summary>Passes another source through and writes what it produced in the script text form, for replays:
/// its events, and each pad's buttons and sticks whenever they change (a press between two polls as held for
/// its frame, as the game sees it).</summary>
public sealed class InputRecorder : IInputSource
{
    private readonly IInputSource _inner;
    private readonly StringBuilder _text = new();
    private int _frame;
    private (int w, int h, float dpi) _screen = (-1, -1, -1);
    private readonly GamepadState[] _pads = new GamepadState[InputFeed.MaxPads];

    public InputRecorder(IInputSource inner) { _inner = inner; }

    public string Text => _text.ToString();

    public void Collect(InputFeed feed)
    {
        int mark = feed.EventCount;
        _inner.Collect(feed);
        var d = feed.Display;
        if (d != null && (d.Width, d.Height, d.Dpi) != _screen)
        {
            _screen = (d.Width, d.Height, d.Dpi);
            _text.Append(string.Format(CultureInfo.InvariantCulture, "{0} screen {1} {2} {3}\n", _frame, d.Width, d.Height, d.Dpi));
        }
        for (int i = mark; i < feed.EventCount; i++) _text.Append(ScriptedInput.Format(_frame, feed.EventAt(i))).Append('\n');
        for (int i = 0; i < _pads.Length; i++)
        {
            var pad = feed.Pads[i];
            if (feed.PadPresses[i] != GamepadButtons.None) pad = pad with { IsConnected = true, Buttons = pad.Buttons | feed.PadPresses[i] };
            bool changed = pad.IsConnected
                ? pad.Buttons != _pads[i].Buttons || pad.LeftStick != _pads[i].LeftStick || pad.RightStick != _pads[i].RightStick || !_pads[i].IsConnected
                : _pads[i].Buttons != GamepadButtons.None || _pads[i].LeftStick != Vector2.Zero || _pads[i].RightStick != Vector2.Zero;
            if (!changed) continue;
            _pads[i] = pad.IsConnected ? pad : new GamepadState(true, GamepadButtons.None, Vector2.Zero, Vector2.Zero);
            _text.Append(FormatPad(_frame, i, _pads[i])).Append('\n');
        }
        _frame++;
    }

    /// <summary>A pad line: "F pad N A+Start lx ly rx ry" ("none" without buttons).</summary>
    private static string FormatPad(int frame, int index, in GamepadState pad)
    {
        var names = new List<string>();
        foreach (var b in Enum.GetValues<GamepadButtons>())
            if (b != GamepadButtons.None && pad.IsDown(b)) names.Add(b.ToString());
        string buttons = names.Count == 0 ? "none" : string.Join('+', names);
        return string.Format(CultureInfo.InvariantCulture, "{0} pad {1} {2} {3:0.###} {4:0.###} {5:0.###} {6:0.###}",
            frame, index, buttons, pad.LeftStick.X, pad.LeftStick.Y, pad.RightStick.X, pad.RightStick.Y);
    }
}
