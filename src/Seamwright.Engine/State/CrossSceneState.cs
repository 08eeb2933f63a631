using System.Globalization;
using System.Reflection;

namespace Seamwright.Engine.State;

/// <summary>Marks a class whose public static fields are cross-scene state: they can be set from the command line and are listed in inspection.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class CrossSceneStateAttribute : Attribute { }

/// <summary>
/// Reads and writes cross-scene statics by "Class.field": ints, bools, strings and lists of ints (comma-separated).
/// </summary>
public sealed class CrossSceneState
{
    private readonly Dictionary<string, FieldInfo> _fields = new(StringComparer.Ordinal);

    /// <summary>Collects the public static fields of every marked class in <paramref name="assemblies"/>.</summary>
    public CrossSceneState(params Assembly[] assemblies)
    {
        foreach (var asm in assemblies)
            foreach (var t in asm.GetTypes())
            {
                if (t.GetCustomAttribute<CrossSceneStateAttribute>() == null) continue;
                foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Static))
                {
                    if (f.IsLiteral || f.IsInitOnly) continue;
                    _fields[t.Name + "." + f.Name] = f;
                }
            }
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
