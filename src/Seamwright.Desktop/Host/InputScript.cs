/*
 * Turns a text script into a time-ordered list of input events and hands them to a PointerInput as
 * game time reaches them. Instances come from Parse, which throws at the first bad line, so a
 * half-read script is never returned. The caller then passes the current game time to Feed, which
 * moves a cursor forward through the list; nothing rewinds it, so an instance plays once.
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
    /// Index of the first event not yet queued; Feed alone advances it, and Finished compares it
    /// with the list's length.
    /// </summary>
    private int _next;

    private InputScript(List<(double, InputEvent)> events) => _events = events;

    public int Count => _events.Count;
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
            // line endings.
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;

            string Where() => $"{sourceName}:{n + 1}: '{lines[n].TrimEnd('\r')}'";
            if (!TryNumber(parts[0], out var t) || t < 0) throw new FormatException($"{Where()}: the line must start with a time in seconds");
            // Feed stops at the first event that is not yet due, so the list must be in time
            // order. Equal times are allowed and keep their order in the text.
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
                    Arity(parts, 3, Where);
                    if (parts[2] != "escape") throw new FormatException($"{Where()}: the only key is 'escape'");
                    if (parts[1] == "key")
                    {
                        // One "key" line makes two events with the same time: the down is added
                        // here, the up by the shared Add after the switch.
                        events.Add((t, new InputEvent(InputEventKind.BackDown)));
                        e = new InputEvent(InputEventKind.BackUp);
                    }
                    else e = new InputEvent(parts[1] == "keydown" ? InputEventKind.BackDown : InputEventKind.BackUp);
                    break;
                default:
                    throw new FormatException($"{Where()}: unknown event '{parts[1]}'");
            }
            events.Add((t, e));
        }
        return new InputScript(events);
    }

    /// <summary>Queues every event due at or before <paramref name="gameTime"/>.</summary>
    public void Feed(PointerInput input, double gameTime)
    {
        // The small tolerance absorbs rounding in summed frame times: ten steps of 0.1 give
        // 0.9999999999999999, which still releases an event at 1.
        while (_next < _events.Count && _events[_next].Time <= gameTime + 1e-9)
            input.Enqueue(_events[_next++].Event);
    }

    private static void Arity(string[] parts, int n, Func<string> where)
    {
        // Here n counts the time as well, so the message takes one off: "1 press 5" has 3 parts
        // where 4 are needed, reported as expected 3, found 2.
        if (parts.Length != n) throw new FormatException($"{where()}: expected {n - 1} field(s) after the time, found {parts.Length - 1}");
    }

    private static Vector2 Point(string[] parts, Func<string> where)
    {
        Arity(parts, 4, where);
        if (!TryNumber(parts[2], out var x) || !TryNumber(parts[3], out var y)) throw new FormatException($"{where()}: the point needs two numbers");
        return new Vector2((float)x, (float)y);
    }

    /// <summary>
    /// The finite check matters because TryParse accepts "NaN", which would pass both time
    /// comparisons in Parse.
    /// </summary>
    private static bool TryNumber(string s, out double v) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && double.IsFinite(v);
}
