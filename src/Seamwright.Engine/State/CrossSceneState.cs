using System.Globalization;
using System.Reflection;

namespace Seamwright.Engine.State;

/// <summary>
/// Marks a class whose static fields are cross-scene state. Its public static fields can be set from the command line
/// and are listed in inspection; with <see cref="Inspected"/> false (single instances, kept for the run), its static
/// fields, public or not, are only put back to their start values with the rest.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class CrossSceneStateAttribute : Attribute
{
    /// <summary>False for a class whose statics are not set from the command line nor listed in inspection.</summary>
    public bool Inspected { get; init; } = true;
}

/// <summary>
/// Knows every cross-scene static and its start value: reads and writes them by "Class.field" (ints, bools, strings
/// and lists of ints, comma-separated) and puts them all back to their start values.
/// The game's "Class.field" names are the <c>--state</c> and <c>--inspect</c> contract's own, misspellings included
/// (<c>numberOfCharacterApears</c>, <c>BackgroundMusiuc</c>): they are not to be "fixed".
/// </summary>
public sealed class CrossSceneState
{
    private readonly Dictionary<string, FieldInfo> _fields = new(StringComparer.Ordinal);
    private readonly List<(FieldInfo Field, object? Start)> _starts = new();

    /// <summary>
    /// Collects the static fields of every marked class in <paramref name="assemblies"/>, with their values now as
    /// their start values: make it before anything changes them.
    /// </summary>
    public CrossSceneState(params Assembly[] assemblies)
    {
        foreach (var asm in assemblies)
            foreach (var t in asm.GetTypes())
            {
                if (t.GetCustomAttribute<CrossSceneStateAttribute>() is not { } mark) continue;
                var which = BindingFlags.Public | BindingFlags.Static | (mark.Inspected ? 0 : BindingFlags.NonPublic);
                foreach (var f in t.GetFields(which))
                {
                    if (f.IsLiteral || f.IsInitOnly || f.GetCustomAttribute<System.Runtime.CompilerServices.CompilerGeneratedAttribute>() != null) continue;
                    var start = f.GetValue(null);
                    if (start is not (null or ValueType or string or List<int>))
                        throw new InvalidOperationException($"{t.Name}.{f.Name} starts as a {start.GetType().Name}; a cross-scene static starts as a value, a text, a list of ints or nothing");
                    _starts.Add((f, start is List<int> list ? list.ToArray() : start));
                    if (mark.Inspected && f.IsPublic) _fields[t.Name + "." + f.Name] = f;
                }
            }
    }

    /// <summary>Every field the registry puts back, inspected or not.</summary>
    public IEnumerable<FieldInfo> Fields => _starts.Select(s => s.Field);

    /// <summary>Puts every cross-scene static back to its start value (a list gets a new list of its start items).</summary>
    public void Reset()
    {
        foreach (var (f, start) in _starts) f.SetValue(null, start is int[] items ? new List<int>(items) : start);
    }

    /// <summary>Every known name, sorted.</summary>
    public IEnumerable<string> Names => _fields.Keys.OrderBy(k => k, StringComparer.Ordinal);

    /// <summary>True when the name is known.</summary>
    public bool Has(string name) => _fields.ContainsKey(name);

    /// <summary>Sets a field from text; returns an error message, or null when it was set.</summary>
    public string? TrySet(string name, string text)
    {
        if (!_fields.TryGetValue(name, out var f)) return $"unknown state '{name}'";
        var t = f.FieldType;
        object? value;
        if (t == typeof(int))
        {
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return $"{name} needs an integer, not '{text}'";
            value = i;
        }
        else if (t == typeof(bool))
        {
            if (!bool.TryParse(text, out var b)) return $"{name} needs true or false, not '{text}'";
            value = b;
        }
        else if (t == typeof(float))
        {
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var x)) return $"{name} needs a number, not '{text}'";
            value = x;
        }
        else if (t == typeof(string))
        {
            value = text;
        }
        else if (t == typeof(List<int>))
        {
            var list = new List<int>();
            foreach (var part in text.Split(',', StringSplitOptions.TrimEntries))
            {
                if (part.Length == 0) continue;
                if (!int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return $"{name} needs comma-separated integers, not '{text}'";
                list.Add(i);
            }
            value = list;
        }
        else return $"{name} cannot be set from the command line";
        f.SetValue(null, value);
        return null;
    }

    /// <summary>Every field's current value, as plain values for JSON (ints, bools, strings, int arrays, object names).</summary>
    public SortedDictionary<string, object?> Snapshot()
    {
        var d = new SortedDictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (name, f) in _fields)
        {
            var v = f.GetValue(null);
            d[name] = v switch
            {
                null => null,
                int or bool or string or float => v,
                List<int> li => li.ToArray(),
                SceneObject so => so.IsDestroyed ? null : so.Name,
                _ => v.ToString(),
            };
        }
        return d;
    }
}
