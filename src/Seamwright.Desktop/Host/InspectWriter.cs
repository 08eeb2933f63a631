/*
 * Dumps the running game's state as indented JSON, to a file through Write or to a string through
 * ToJson. Both hand a writer to WriteTo, so they produce the same content. WriteTo brings the UI
 * layout up to date, writes the scene, time, state and preference values, then passes the roots of
 * the active scene and of the survivors to WriteObject, which calls itself for children. The
 * objects form one flat array, so the hierarchy shows in their paths and order and not in JSON
 * nesting.
 */
using System.Numerics;
using System.Text.Json;
using Seamwright.Engine;
using Seamwright.Engine.State;

namespace Seamwright.Desktop.Host;

/// <summary>Writes the inspect file: scene, frame, time, cross-scene state, preferences and every object, depth first.</summary>
public static class InspectWriter
{
    public static void Write(string path, Runtime runtime, CrossSceneState state)
    {
        // Made absolute first, so that a bare file name also yields a directory to create.
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var stream = File.Create(full);
        // Declared after the stream and so disposed before it: the writer flushes its buffered
        // JSON while the file is still open.
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        WriteTo(w, runtime, state);
    }

    public static string ToJson(Runtime runtime, CrossSceneState state)
    {
        using var ms = new MemoryStream();
        // The inner using must end before ToArray is called, because disposing the writer is what
        // flushes the last of the JSON into the memory stream.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true })) WriteTo(w, runtime, state);
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    // the kinds a state snapshot holds, written without the reflection-based serializer (absent from the trimmed package)
    private static void WriteStateValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case int i: w.WriteNumberValue(i); break;
            case float f: w.WriteNumberValue(f); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int[] list:
                w.WriteStartArray();
                foreach (int n in list) w.WriteNumberValue(n);
                w.WriteEndArray();
                break;
            // Any other kind becomes a quoted string: a double of 1.5 would not be written as a
            // JSON number. A new numeric kind in the snapshot needs its own case above.
            default: w.WriteStringValue(value.ToString()); break;
        }
    }

    private static void WriteTo(Utf8JsonWriter w, Runtime runtime, CrossSceneState state)
    {
        // Runs before any object is written, since WriteObject asks the same Ui for screen
        // rectangles.
        runtime.Ui.Layout();
        w.WriteStartObject();
        w.WriteString("scene", runtime.Scenes.ActiveName);
        w.WriteNumber("frame", runtime.Time.FrameCount);
        w.WriteNumber("time", Math.Round(runtime.Time.Time, 4));
        w.WriteNumber("timeScale", runtime.Time.TimeScale);

        w.WriteStartObject("state");
        foreach (var (name, value) in state.Snapshot())
        {
            w.WritePropertyName(name);
            WriteStateValue(w, value);
        }
        w.WriteEndObject();

        w.WriteStartObject("prefs");
        // Sorted by ordinal key, so the output order depends neither on the store's enumeration
        // nor on the machine's culture, and two dumps can be compared line by line.
        foreach (var (k, v) in runtime.Services.Preferences.Snapshot().OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
        w.WriteEndObject();

        w.WriteStartArray("objects");
        foreach (var r in runtime.Scenes.Active.Roots) WriteObject(w, runtime, r);
        foreach (var r in runtime.Scenes.Survivors.Roots) WriteObject(w, runtime, r);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteObject(Utf8JsonWriter w, Runtime runtime, SceneObject o)
    {
        w.WriteStartObject();
        w.WriteString("path", o.Path);
        w.WriteString("name", o.Name);
        w.WriteBoolean("active", o.ActiveSelf);
        w.WriteBoolean("activeInHierarchy", o.ActiveInHierarchy);
        Vec(w, "position", o.Position);
        Vec(w, "localPosition", o.LocalPosition);
        w.WriteNumber("rotationZ", Round(NormaliseAngle(o.RotationZ)));
        Vec(w, "scale", o.LocalScale);

        var sr = o.GetComponent<SpriteRenderer>();
        if (sr != null)
        {
            w.WriteStartObject("sprite");
            // A renderer without a sprite still gets this block, with a JSON null as the name.
            w.WriteString("name", sr.Sprite?.Name);
            Col(w, "color", sr.Color);
            w.WriteNumber("sortingOrder", sr.SortingOrder);
            BoundsOf(w, sr.Bounds);
            w.WriteEndObject();
        }
        var mesh = o.GetComponent<SpriteMeshRenderer>();
        if (mesh != null)
        {
            w.WriteStartObject("mesh");
            w.WriteString("name", mesh.Mesh?.Name);
            w.WriteNumber("sortingOrder", mesh.SortingOrder);
            BoundsOf(w, mesh.Bounds);
            w.WriteEndObject();
        }
        var col = o.GetComponent<PolygonCollider2D>();
        if (col != null)
        {
            w.WriteStartObject("collider");
            BoundsOf(w, col.Bounds);
            w.WriteEndObject();
        }
        var img = o.GetComponent<Image>();
        if (img != null)
        {
            w.WriteStartObject("image");
            w.WriteString("sprite", img.Sprite?.Name);
            Col(w, "color", img.Color);
            w.WriteNumber("fillAmount", Round(img.FillAmount));
            w.WriteEndObject();
        }
        var label = o.GetComponent<TextLabel>();
        var textMesh = o.GetComponent<TextMesh>();
        // An object has a single "text" property, so a TextLabel wins over a TextMesh when both
        // are present.
        if (label != null) w.WriteString("text", label.Text);
        else if (textMesh != null) w.WriteString("text", textMesh.Text);
        var button = o.GetComponent<Button>();
        if (button != null)
        {
            w.WriteStartObject("button");
            w.WriteBoolean("interactable", button.Interactable);
            w.WriteEndObject();
        }
        var rect = o.GetComponent<UIRect>();
        // Stays null, and the property is left out, unless the object has a UIRect, or there is a
        // main camera and a sprite or mesh to measure. A UIRect takes precedence, then the
        // sprite's bounds, then the mesh's.
        RectF? screen = null;
        if (rect != null) screen = runtime.Ui.ScreenRect(rect);
        else if (runtime.MainCamera != null && (sr?.Sprite != null || mesh?.Mesh != null))
            screen = runtime.Ui.ScreenRect(sr?.Sprite != null ? sr.Bounds : mesh!.Bounds);
        if (screen is { } s)
        {
            w.WriteStartArray("screenRect");
            w.WriteNumberValue(Round(s.X)); w.WriteNumberValue(Round(s.Y)); w.WriteNumberValue(Round(s.Width)); w.WriteNumberValue(Round(s.Height));
            w.WriteEndArray();
        }
        w.WriteEndObject();
        // The parent's JSON object is closed before this loop, so children follow it as siblings
        // in the array, each with its whole subtree before the next child.
        for (int i = 0; i < o.ChildCount; i++) WriteObject(w, runtime, o.GetChild(i));
    }

    /// <summary>
    /// Widening a float to double exposes its error (0.1f becomes 0.10000000149...); rounding to
    /// four places writes 0.1 again.
    /// </summary>
    private static double Round(float v) => Math.Round(v, 4);

    /// <summary>
    /// Brings an angle into the range above -180 up to and including 180, so that equal rotations
    /// print alike. The remainder keeps the sign of its input, hence both corrections: 270 becomes
    /// -90, -270 becomes 90, and -180 becomes 180.
    /// </summary>
    private static float NormaliseAngle(float a)
    {
        a %= 360f;
        if (a > 180f) a -= 360f;
        if (a <= -180f) a += 360f;
        return a;
    }

    private static void Vec(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Round(v.X)); w.WriteNumberValue(Round(v.Y)); w.WriteNumberValue(Round(v.Z));
        w.WriteEndArray();
    }

    private static void Col(Utf8JsonWriter w, string name, Color c)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Round(c.R)); w.WriteNumberValue(Round(c.G)); w.WriteNumberValue(Round(c.B)); w.WriteNumberValue(Round(c.A));
        w.WriteEndArray();
    }

    /// <summary>
    /// Writes a named property, so the caller must have a JSON object open, as the sprite, mesh and
    /// collider blocks do.
    /// </summary>
    private static void BoundsOf(Utf8JsonWriter w, Bounds b)
    {
        w.WriteStartObject("bounds");
        Vec(w, "min", b.Min);
        Vec(w, "max", b.Max);
        w.WriteEndObject();
    }
}
