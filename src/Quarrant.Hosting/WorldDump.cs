/*
 * Writes a World out as one indented JSON text in a single forward pass, so the order of the calls
 * in ToJson is the order of the keys. ToJson writes the run's own values, the saved keys and the
 * caller's sections, then hands each live object to WriteObject. That method adds the object's
 * place on the screen and, for each component, the fields SimpleFields finds by reflection. Those
 * field lists are kept per type in a static cache shared by all dumps and guarded by a lock.
 * Floating-point values go through the small number writers at the end, because a NaN or infinity
 * would make the JSON writer throw.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.Services;
using Quarrant.Engine.Storage;
using Quarrant.Engine.UI;

namespace Quarrant.Hosting;

/// <summary>
/// The game's state as JSON, for testers and tests: the scene, frame and time, the error count, the control
/// the keyboard focus is on, every saved key, and every live object with its label text, button state and its
/// components' fields of simple type.
/// </summary>
public static class WorldDump
{
    /// <param name="sections">More top-level keys, written after the saved keys and before the objects, in their order.</param>
    public static string ToJson(World world, int? seed = null, IReadOnlyList<(string Name, DumpSection Write)>? sections = null)
    {
        // The writer buffers its output and flushes it when disposed, so its using block has to
        // close before the stream is turned into text; read any earlier, the end of the JSON would
        // be missing.
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("scene", world.Scenes.ActiveSceneName);
            w.WriteNumber("frame", world.Time.frameCount);
            WriteNumber(w, "time", world.Time.TimeAsDouble);
            WriteNumber(w, "realtime", world.Time.RealtimeAsDouble);
            if (seed.HasValue) w.WriteNumber("seed", seed.Value);
            w.WriteNumber("errors", world.ErrorCount);
            // The control the keyboard focus is shown on, if any.
            if (world.Ui.Focus.Shown is { } focus) w.WriteString("focus", focus.GameObject.Name);
            else w.WriteNull("focus");
            // The logical screen every position and rectangle below is measured in.
            w.WriteStartObject("screen");
            WriteNumber(w, "width", world.ScreenSize.X);
            WriteNumber(w, "height", world.ScreenSize.Y);
            w.WriteEndObject();

            w.WriteStartObject("prefs");
            foreach (var (key, value) in world.Prefs.Snapshot())
            {
                // Each saved key carries its type beside its value, so an int 1 and a text "1" can
                // be told apart.
                w.WriteStartObject(key);
                switch (value.Type)
                {
                    case PrefType.Int: w.WriteString("type", "int"); w.WriteNumber("value", value.IntValue); break;
                    case PrefType.Float: w.WriteString("type", "float"); WriteNumber(w, "value", value.FloatValue); break;
                    default: w.WriteString("type", "text"); w.WriteString("value", value.TextValue); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();

            if (sections != null)
                foreach (var (name, write) in sections)
                {
                    // The callback must write exactly one complete value and close whatever it
                    // opens, since the writer is now waiting for this property's value. The writer
                    // does not refuse repeated names, so a section's name has to differ from the
                    // other top-level keys.
                    w.WritePropertyName(name);
                    write(w, world);
                }

            w.WriteStartArray("objects");
            var camera = world.MainCamera;
            // Only destroyed objects are passed over; an inactive one is still written and is
            // marked by its "active" value.
            foreach (var o in world.Objects)
                if (!o.IsDestroyed) WriteObject(w, o, camera);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteObject(Utf8JsonWriter w, GameObject o, Camera? camera)
    {
        w.WriteStartObject();
        w.WriteString("name", o.Name);
        w.WriteString("tag", o.Tag);
        w.WriteBoolean("active", o.ActiveInHierarchy);
        if (o.Transform.Parent != null) w.WriteString("parent", o.Transform.Parent.GameObject.Name);
        var p = o.Transform.Position;
        w.WriteStartArray("position");
        WriteNumberValue(w, p.X);
        WriteNumberValue(w, p.Y);
        WriteNumberValue(w, p.Z);
        w.WriteEndArray();
        // A label wins over an input field on the same object, so "text" is written at most once.
        if (o.GetComponent<Label>() is { } label) w.WriteString("text", label.text);
        else if (o.GetComponent<InputField>() is { } field) w.WriteString("text", field.text);
        if (o.GetComponent<Selectable>() is { } sel) w.WriteBoolean("interactable", sel.interactable);
        if (o.GetComponent<Toggle>() is { } toggle) w.WriteBoolean("isOn", toggle.isOn);
        if (o.GetComponent<Slider>() is { } slider) WriteNumber(w, "value", slider.value);
        // A RectTransform supplies the rectangle itself. A sprite's has to be projected through
        // the main camera, so without a camera it gets no "screenRect" at all.
        if (o.GetComponent<RectTransform>() is { } rt) WriteRect(w, rt.ScreenRect);
        else if (camera != null && o.GetComponent<SpriteRenderer>() != null) WriteRect(w, SpriteRect(o, camera));
        w.WriteStartObject("components");
        Dictionary<string, int>? seen = null;
        foreach (var c in o.Components)
        {
            var name = c.GetType().Name;
            // A second component of one type (a tune's and an effects' audio source) is named with its number.
            seen ??= new Dictionary<string, int>();
            // The first of a name stays bare and the count goes on from there: three components
            // named X become "X", "X (2)" and "X (3)". Without the number, the object would hold
            // the same key twice.
            var n = seen[name] = seen.GetValueOrDefault(name) + 1;
            w.WriteStartObject(n == 1 ? name : $"{name} ({n})");
            if (c is Behaviour b) w.WriteBoolean("enabled", b.Enabled);
            foreach (var f in SimpleFields(c.GetType()))
                WriteField(w, f.Name, f.GetValue(c));
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static void WriteRect(Utf8JsonWriter w, ScreenRect r)
    {
        w.WriteStartArray("screenRect");
        WriteNumberValue(w, r.X);
        WriteNumberValue(w, r.Y);
        WriteNumberValue(w, r.Width);
        WriteNumberValue(w, r.Height);
        w.WriteEndArray();
    }

    /// <summary>Where one unit of a sprite object (a block's cell) is on the screen, through the main camera.</summary>
    private static ScreenRect SpriteRect(GameObject o, Camera camera)
    {
        var centre = camera.WorldToScreenPoint(o.Transform.Position);
        var scale = o.Transform.LossyScale;
        // The size uses the absolute scale, so a mirrored sprite keeps a positive width. With
        // scale (2, 1), 50 pixels per unit and a centre of (400, 300), the result is X 350, Y 275,
        // width 100, height 50.
        var w = MathF.Abs(scale.X) * camera.PixelsPerUnit;
        var h = MathF.Abs(scale.Y) * camera.PixelsPerUnit;
        return new ScreenRect(centre.X - w / 2f, centre.Y - h / 2f, w, h);
    }

    /// <summary>
    /// Keyed by the component's exact runtime type and never cleared, as a type's fields do not
    /// change during a run. Touch it only under its lock.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> Cache = new();

    /// <summary>
    /// Walks from the component's own type towards its bases, one level at a time, because
    /// reflection on a derived type does not return the private fields of its bases. The walk ends
    /// at the first type from the engine's assembly, so a game type built on an engine component
    /// lists only the game's fields, and an engine component gives an empty list.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Components and their fields are the game's own types, which the native build keeps whole (TrimmerRootAssembly in the desktop project).")]
    private static FieldInfo[] SimpleFields(Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var fields)) return fields;
            var list = new List<FieldInfo>();
            var seen = new HashSet<string>();
            for (var k = t; k != null && k != typeof(Component) && k != typeof(Behaviour) && k != typeof(object); k = k.BaseType)
            {
                if (k.Assembly == typeof(Component).Assembly) break; // the engine's own components show no internals
                foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Backing fields of auto-properties have '<' in their names and are left out.
                    // The name is claimed last, so only a field that is listed hides a base field
                    // of the same name, and no key is written twice.
                    if (f.Name.Contains('<') || !IsSimple(f.FieldType) || !seen.Add(f.Name)) continue;
                    list.Add(f);
                }
            }
            fields = list.ToArray();
            Cache[t] = fields;
            return fields;
        }
    }

    /// <summary>
    /// Decimal and string are named because IsPrimitive is false for both. Structs, nullable values
    /// and references to other objects are left out, which keeps the dump flat.
    /// </summary>
    private static bool IsSimple(Type t) =>
        t.IsPrimitive || t == typeof(string) || t == typeof(decimal) || t.IsEnum;

    private static void WriteField(Utf8JsonWriter w, string name, object? v)
    {
        // The order matters: string, bool, char and enums are also IConvertible, so they must be
        // matched before that case. There an enum would become a bare number and a char would
        // throw.
        switch (v)
        {
            case null: w.WriteNull(name); break;
            case string s: w.WriteString(name, s); break;
            case bool b: w.WriteBoolean(name, b); break;
            case float f: WriteNumber(w, name, f); break;
            case double d: WriteNumber(w, name, d); break;
            case char ch: w.WriteString(name, ch.ToString()); break;
            case Enum e: w.WriteString(name, e.ToString()); break;
            // Decimal holds the whole range of each built-in integer type exactly, so this one
            // case serves them from byte to ulong.
            case IConvertible c: w.WriteNumber(name, Convert.ToDecimal(c, System.Globalization.CultureInfo.InvariantCulture)); break;
            default: w.WriteString(name, v.ToString()); break;
        }
    }

    // JSON has no NaN or infinity: those are written as strings so the dump stays readable.
    private static void WriteNumber(Utf8JsonWriter w, string name, double v)
    {
        if (double.IsFinite(v)) w.WriteNumber(name, v);
        else w.WriteString(name, v.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Kept apart from the double version so that a float is written in its own shortest form: 0.1f
    /// gives 0.1, where widening it to double first would give 0.10000000149011612.
    /// </summary>
    private static void WriteNumber(Utf8JsonWriter w, string name, float v)
    {
        if (float.IsFinite(v)) w.WriteNumber(name, v);
        else w.WriteString(name, v.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void WriteNumberValue(Utf8JsonWriter w, float v)
    {
        if (float.IsFinite(v)) w.WriteNumberValue(v);
        else w.WriteStringValue(v.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
