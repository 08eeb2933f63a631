/*
 * Turns a text script into pointer, key and pad events with times, and hands them to the input
 * queue as game time passes. Parse checks the whole text and builds the list, so a bad line stops
 * the script before anything is replayed. Feed is then called with a growing game time and moves a
 * cursor through that list. The two halves rest on one rule: the list is in time order, which
 * Parse enforces and Feed relies on.
 */
using System.Globalization;
using System.Numerics;
using Seamwright.Engine.Input;

namespace Seamwright.Desktop.Host;

/// <summary>A timed list of pointer and key events, replayed in game time.</summary>
public sealed class InputScript
{
    private readonly List<(double Time, InputEvent Event)> _events;
    /// <summary>
    /// Index of the first event not yet queued. It only moves forward, so an instance replays once;
    /// a second replay needs a new Parse.
    /// </summary>
    private int _next;

    private InputScript(List<(double, InputEvent)> events) => _events = events;

    public int Count => _events.Count;
    /// <summary>
    /// True once the last event is queued, and at once for a script with no events.
    /// </summary>
    public bool Finished => _next >= _events.Count;
    public IReadOnlyList<(double Time, InputEvent Event)> Events => _events;

    /// <summary>Parses the script text; a malformed line throws <see cref="FormatException"/> naming the line.</summary>
    public static InputScript Parse(string text, string sourceName = "input script")
    {
        var events = new List<(double, InputEvent)>();
        double last = 0;
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            // A null separator splits on any white space, which also drops the '\r' of Windows
            // line ends. Blank and comment-only lines leave no parts and are skipped.
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;

            string Where() => $"{sourceName}:{n + 1}: '{lines[n].TrimEnd('\r')}'";
            if (!TryNumber(parts[0], out var t) || t < 0) throw new FormatException($"{Where()}: the line must start with a time in seconds");
            // Equal times are allowed and keep their order in the text. A decrease would leave an
            // event stuck behind a later one, since Feed stops at the first that is not due.
            if (t < last) throw new FormatException($"{Where()}: times must not decrease");
            last = t;
            if (parts.Length < 2) throw new FormatException($"{Where()}: an event is missing");

            InputEvent e;
            switch (parts[1])
            {
                case "press": e = new InputEvent(InputEventKind.Press, Point(parts, Where)); break;
                case "move": e = new InputEvent(InputEventKind.Move, Point(parts, Where)); break;
                case "pressw": e = new InputEvent(InputEventKind.Press, Point(parts, Where), World: true); break;
                case "movew": e = new InputEvent(InputEventKind.Move, Point(parts, Where), World: true); break;
                case "release":
                    Arity(parts, 2, Where);
                    e = new InputEvent(InputEventKind.Release);
                    break;
                case "key":
                case "keydown":
                case "keyup":
                {
                    Arity(parts, 3, Where);
                    InputEvent down, up;
                    // Escape has event kinds of its own and carries no key code, so it is not in
                    // the key table.
                    if (parts[2] == "escape") (down, up) = (new(InputEventKind.BackDown), new(InputEventKind.BackUp));
                    else if (s_keys.TryGetValue(parts[2], out var key))
                        (down, up) = (new(InputEventKind.KeyDown, Code: (int)key), new(InputEventKind.KeyUp, Code: (int)key));
                    else throw new FormatException($"{Where()}: unknown key '{parts[2]}' (escape, tab, space, enter, f11)");
                    // For "1.5 key tab" this adds the KeyDown at 1.5 itself and returns the KeyUp,
                    // which the shared Add below the switch puts right after it.
                    e = Tapped(parts[1], down, up, events, t);
                    break;
                }
                case "pad":
                case "paddown":
                case "padup":
                {
                    // Only "pad" takes a stick; "paddown stick" goes on to the button lookup and
                    // is refused there.
                    if (parts[1] == "pad" && parts.Length >= 3 && parts[2] == "stick")
                    {
                        Arity(parts, 5, Where);
                        // Each axis is checked alone, so "1 1" passes although its length is over
                        // 1.
                        if (!TryNumber(parts[3], out var x) || !TryNumber(parts[4], out var y) || Math.Abs(x) > 1 || Math.Abs(y) > 1)
                            throw new FormatException($"{Where()}: the stick needs two numbers in [-1, 1]");
                        e = new InputEvent(InputEventKind.PadStick, new Vector2((float)x, (float)y));
                        break;
                    }
                    Arity(parts, 3, Where);
                    if (!s_pads.TryGetValue(parts[2], out var button))
                        throw new FormatException($"{Where()}: unknown pad button '{parts[2]}' (a, b, x, y, lb, rb, start, back, or stick X Y)");
                    e = Tapped(parts[1], new(InputEventKind.PadDown, Code: (int)button), new(InputEventKind.PadUp, Code: (int)button), events, t);
                    break;
                }
                default:
                    throw new FormatException($"{Where()}: unknown event '{parts[1]}'");
            }
            events.Add((t, e));
        }
        return new InputScript(events);
    }

    private static readonly Dictionary<string, Key> s_keys = new(StringComparer.Ordinal)
    {
        ["tab"] = Key.Tab, ["space"] = Key.Space, ["enter"] = Key.Enter, ["f11"] = Key.F11,
    };

    private static readonly Dictionary<string, PadButton> s_pads = new(StringComparer.Ordinal)
    {
        ["a"] = PadButton.A, ["b"] = PadButton.B, ["x"] = PadButton.X, ["y"] = PadButton.Y,
        ["lb"] = PadButton.LB, ["rb"] = PadButton.RB, ["start"] = PadButton.Start, ["back"] = PadButton.Back,
    };

    // "key"/"pad" taps: down at the time, up right after it (the input takes the up in the next frame)
    private static InputEvent Tapped(string word, InputEvent down, InputEvent up, List<(double, InputEvent)> events, double t)
    {
        if (word is "key" or "pad")
        {
            events.Add((t, down));
            return up;
        }
        return word is "keydown" or "paddown" ? down : up;
    }

    /// <summary>Queues every event due at or before <paramref name="gameTime"/>.</summary>
    public void Feed(PointerInput input, double gameTime)
    {
        // The small slack absorbs rounding in summed frame times: ten steps of 0.1 give
        // 0.9999999999999999, yet an event at 1 still goes out on that frame.
        while (_next < _events.Count && _events[_next].Time <= gameTime + 1e-9)
            input.Enqueue(_events[_next++].Event);
    }

    private static void Arity(string[] parts, int n, Func<string> where)
    {
        // The count n includes the time, the message does not: "2 press 10" has 3 parts where 4
        // are needed, and reads "expected 3, found 2".
        if (parts.Length != n) throw new FormatException($"{where()}: expected {n - 1} field(s) after the time, found {parts.Length - 1}");
    }

    private static Vector2 Point(string[] parts, Func<string> where)
    {
        Arity(parts, 4, where);
        if (!TryNumber(parts[2], out var x) || !TryNumber(parts[3], out var y)) throw new FormatException($"{where()}: the point needs two numbers");
        return new Vector2((float)x, (float)y);
    }

    /// <summary>
    /// The invariant culture keeps "0.5" readable under any locale. NaN must be refused here,
    /// because it would pass the callers' range and order comparisons.
    /// </summary>
    private static bool TryNumber(string s, out double v) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && double.IsFinite(v);
}
