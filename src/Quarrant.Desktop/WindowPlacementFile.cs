using System.Text.Json;
using Quarrant.Engine.Services;

namespace Quarrant.Desktop;

/// <summary>
/// The window's placement kept in the data directory (window.json), next to the save: it belongs to the
/// player's copy of the game like the save does, a run with a directory of its own (a test, a second
/// profile) keeps its own, and the directory's lock means one running copy writes it. It is read before
/// the window is first shown, so the window opens where it was. A missing file means a fresh window; a
/// broken one is said in one line and ignored. Written whole to a new file and then put in place, so a
/// crash mid-write leaves the old placement.
/// </summary>
internal static class WindowPlacementFile
{
    public const string FileName = "window.json";

    public static string PathIn(string directory) => Path.Combine(directory, FileName);

    public static WindowPlacement? Load(string directory, ILog log)
    {
        var path = PathIn(directory);
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return null;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Line($"Could not read the window's place from '{path}': {e.Message}; the window opens afresh.");
            return null;
        }
        var placement = Parse(bytes);
        if (placement == null) log.Line($"The window's place in '{path}' is unreadable; the window opens afresh.");
        return placement;
    }

    /// <summary>A placement from the file's bytes; null unless every figure is there and sensible.</summary>
    public static WindowPlacement? Parse(ReadOnlySpan<byte> json)
    {
        try
        {
            var reader = new Utf8JsonReader(json);
            using var doc = JsonDocument.ParseValue(ref reader);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            int? Int(string name) => root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : null;
            bool Flag(string name) => root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;
            if (Int("x") is not { } x || Int("y") is not { } y || Int("width") is not { } w || Int("height") is not { } h) return null;
            if (w is < 1 or > Hosting.ScreenShape.MaxSide || h is < 1 or > Hosting.ScreenShape.MaxSide) return null;
            if (Math.Abs((long)x) > 1_000_000 || Math.Abs((long)y) > 1_000_000) return null;
            var shownW = Int("shownWidth") is { } sw and >= 1 and <= Hosting.ScreenShape.MaxSide ? sw : w;
            var shownH = Int("shownHeight") is { } sh and >= 1 and <= Hosting.ScreenShape.MaxSide ? sh : h;
            return new WindowPlacement(x, y, w, h, Flag("maximized"), Flag("fullScreen"), shownW, shownH);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static byte[] Format(WindowPlacement p)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true })) Write(w, p);
        return stream.ToArray();
    }

    /// <summary>The placement as one JSON object, as the file and the dump have it.</summary>
    public static void Write(Utf8JsonWriter w, WindowPlacement p)
    {
        w.WriteStartObject();
        w.WriteNumber("x", p.X);
        w.WriteNumber("y", p.Y);
        w.WriteNumber("width", p.Width);
        w.WriteNumber("height", p.Height);
        w.WriteBoolean("maximized", p.Maximized);
        w.WriteBoolean("fullScreen", p.FullScreen);
        w.WriteNumber("shownWidth", p.ShownWidth);
        w.WriteNumber("shownHeight", p.ShownHeight);
        w.WriteEndObject();
    }

    /// <summary>Writes the placement; returns what went wrong, or null.</summary>
    public static string? Save(string directory, WindowPlacement placement)
    {
        var path = PathIn(directory);
        var temp = path + ".new";
        try
        {
            File.WriteAllBytes(temp, Format(placement));
            File.Move(temp, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception f) when (f is IOException or UnauthorizedAccessException) { }
            return e.Message;
        }
    }
}
