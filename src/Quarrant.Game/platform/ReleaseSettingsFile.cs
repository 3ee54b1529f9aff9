using System.Text.Json;
using Quarrant.Engine.Services;
using Quarrant.Game.Rewards;

namespace Quarrant.Game.Platform;

/// <summary>
/// Reads a release's settings from the text of its settings file: a JSON object with camelCase names
/// ("adPlayStoreId", "trackerEndpoint"...), comments and trailing commas allowed. Text that doesn't hold
/// an object of settings gives the defaults and one log line saying what is wrong. Each setting is read on
/// its own: one whose value is of the wrong kind is left at its default, with one line naming it and the
/// default used, and the others are kept. Settings of the right kind that still can't be used are replaced
/// by their defaults, all of them said in one line. Never throws.
/// </summary>
public static class ReleaseSettingsFile
{
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The settings' names in the file, with the type each one takes.</summary>
    private static readonly Dictionary<string, Type> KnownNames = SettingsJsonContext.Default.ReleaseSettings.Properties
        .ToDictionary(p => p.Name, p => p.PropertyType, StringComparer.Ordinal);

    /// <summary>
    /// The settings in <paramref name="text"/>, the file at <paramref name="path"/> (named in the log lines);
    /// no text gives the defaults without a word (the reader of the file has said why there is none).
    /// </summary>
    public static ReleaseSettings Read(string path, string? text, ILog log)
    {
        if (string.IsNullOrWhiteSpace(text)) return ReleaseSettings.Defaults;

        ReleaseSettings settings;
        List<string> unknown;
        try
        {
            using var doc = JsonDocument.Parse(text, DocumentOptions);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                log.Line($"Settings file '{path}' holds a JSON {root.ValueKind.ToString().ToLowerInvariant()}, not an object of settings; using the default settings.");
                return ReleaseSettings.Defaults;
            }
            unknown = root.EnumerateObject().Select(p => p.Name).Where(n => !KnownNames.ContainsKey(n)).ToList();
            settings = ReadEach(path, text, root, log);
        }
        catch (JsonException e)
        {
            log.Line($"Settings file '{path}' is not valid: {Describe(e)}; using the default settings.");
            return ReleaseSettings.Defaults;
        }

        // Whatever is wrong with a file that otherwise holds settings goes into one line.
        var problems = new List<string>();
        if (unknown.Count > 0)
            problems.Add($"unknown settings {string.Join(", ", unknown.Select(n => "'" + n + "'"))} are ignored");
        settings = Checked(settings, problems);
        if (problems.Count > 0) log.Line($"Settings file '{path}': {string.Join("; ", problems)}.");
        return settings;
    }

    /// <summary>
    /// Reads every known setting of the file alone, then the ones that read into one set of settings: a
    /// setting that can't be read is said in a line of its own and keeps its default.
    /// </summary>
    private static ReleaseSettings ReadEach(string path, string text, JsonElement root, ILog log)
    {
        var lines = ValueLines(text);
        var all = root.EnumerateObject().ToList();
        // Of two settings of one name the last counts, as it would for the whole file.
        var counted = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < all.Count; i++)
            if (KnownNames.ContainsKey(all[i].Name)) counted[all[i].Name] = i;

        var kept = new List<JsonProperty>();
        foreach (var (name, i) in counted.OrderBy(c => c.Value))
        {
            var problem = ProblemOf(all[i], lines.GetValueOrDefault(name));
            if (problem == null) kept.Add(all[i]);
            else log.Line($"Settings file '{path}': {problem}, so {DefaultOf(name)}.");
        }
        return Deserialize(kept);
    }

    /// <summary>What is wrong with one setting's value, or null when it reads.</summary>
    /// <param name="line">The line of the file (0 first) where the value starts, for the line said of a mistake in it.</param>
    private static string? ProblemOf(JsonProperty setting, int line)
    {
        try
        {
            // The value as it stands in the file, on the line it stands on, so the reader names the same line.
            var alone = new string('\n', line) + "{" + JsonSerializer.Serialize(setting.Name, SettingsJsonContext.Default.String) + ":" + setting.Value.GetRawText() + "}";
            var one = JsonSerializer.Deserialize(alone, SettingsJsonContext.Default.ReleaseSettings) ?? ReleaseSettings.Defaults;
            var blank = one.AchievementIds.FirstOrDefault(kv => kv.Value == null);
            return blank.Key != null ? $"the achievement id of '{blank.Key}' is null" : null;
        }
        catch (JsonException e)
        {
            return Describe(e);
        }
    }

    /// <summary>Settings made of these values alone; the others keep their defaults.</summary>
    private static ReleaseSettings Deserialize(IReadOnlyCollection<JsonProperty> settings)
    {
        if (settings.Count == 0) return ReleaseSettings.Defaults;
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var p in settings) p.WriteTo(writer);
            writer.WriteEndObject();
        }
        return JsonSerializer.Deserialize(buffer.WrittenSpan, SettingsJsonContext.Default.ReleaseSettings) ?? ReleaseSettings.Defaults;
    }

    /// <summary>The line (0 first) where the value of each setting of the file starts.</summary>
    private static Dictionary<string, int> ValueLines(string text)
    {
        var lines = new Dictionary<string, int>(StringComparer.Ordinal);
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        string? name = null;
        while (reader.Read())
        {
            if (reader.CurrentDepth != 1) continue;
            if (reader.TokenType == JsonTokenType.PropertyName)
            {
                name = reader.GetString();
                continue;
            }
            if (name == null || reader.TokenType is JsonTokenType.EndObject or JsonTokenType.EndArray) continue;
            var start = (int)reader.TokenStartIndex;
            lines[name] = bytes.AsSpan(0, start).Count((byte)'\n');
            name = null;
        }
        return lines;
    }

    /// <summary>"the default false is used", said of a setting left out of the file's reading.</summary>
    private static string DefaultOf(string name)
    {
        var value = JsonSerializer.SerializeToElement(ReleaseSettings.Defaults, SettingsJsonContext.Default.ReleaseSettings).GetProperty(name);
        return value.ValueKind switch
        {
            JsonValueKind.String when value.GetString() is "" => "it is left empty, its default",
            JsonValueKind.Object when !value.EnumerateObject().Any() => "none is set, its default",
            JsonValueKind.Array => "its default list is used",
            _ => $"the default {value.GetRawText()} is used",
        };
    }

    private static string Describe(JsonException e)
    {
        var at = e.LineNumber is { } n ? $" (line {n + 1})" : "";
        var name = e.Path is { Length: > 2 } p && p.StartsWith("$.", StringComparison.Ordinal) ? p[2..] : null;
        if (name != null)
        {
            var top = name.Split('.', '[')[0];
            var wanted = !KnownNames.TryGetValue(top, out var type) ? "another kind of value"
                : top != name && type == typeof(IReadOnlyDictionary<string, string>) ? Kind(typeof(string))
                : top != name && type == typeof(IReadOnlyDictionary<string, int>) ? Kind(typeof(int))
                : top != name && type == typeof(IReadOnlyList<TimedRewardSetting>) && name.EndsWith(".unit", StringComparison.Ordinal) ? Kind(typeof(string))
                : top != name && type == typeof(IReadOnlyList<TimedRewardSetting>) && name.EndsWith(".reward", StringComparison.Ordinal) ? Kind(typeof(int))
                : Kind(type);
            return $"'{name}'{at} must be {wanted}";
        }
        // The reader's own words, without the position it appends.
        var message = e.Message;
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut];
        return $"it is not JSON{at}: {message.TrimEnd().TrimEnd('.')}";
    }

    private static string Kind(Type t) =>
        t == typeof(string) ? "a text in quotes"
        : t == typeof(bool) ? "true or false"
        : t == typeof(float) ? "a number"
        : t == typeof(int) ? "a whole number"
        : t == typeof(IReadOnlyDictionary<string, string>) ? "an object of texts in quotes"
        : t == typeof(IReadOnlyDictionary<string, int>) ? "an object of whole numbers"
        : t == typeof(IReadOnlyList<TimedRewardSetting>) ? "a list of rewards like { \"unit\": \"Coins\", \"reward\": 50 }"
        : "a " + t.Name;

    /// <summary>Values of the right type that still can't be used are replaced by their defaults, each with a line.</summary>
    private static ReleaseSettings Checked(ReleaseSettings s, List<string> problems)
    {
        var defaults = ReleaseSettings.Defaults;
        if (!float.IsFinite(s.AdVideoSeconds) || s.AdVideoSeconds <= 0)
        {
            problems.Add($"adVideoSeconds must be above 0, so {defaults.AdVideoSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)} is used");
            s = s with { AdVideoSeconds = defaults.AdVideoSeconds };
        }
        s = CheckedShop(s, problems);
        s = CheckedTimedRewards(s, problems);
        if (s.TrackerEndpoint.Length > 0 && !IsWebAddress(s.TrackerEndpoint))
        {
            problems.Add($"trackerEndpoint '{s.TrackerEndpoint}' is not an http or https address, so the tracker sends nothing");
            s = s with { TrackerEndpoint = "" };
        }
        return s;
    }

    /// <summary>Credits of products the shop doesn't sell, and amounts below 1, are left out (the product gives its usual amount).</summary>
    private static ReleaseSettings CheckedShop(ReleaseSettings s, List<string> problems)
    {
        if (s.ShopCredits.Count == 0) return s;
        var kept = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (id, amount) in s.ShopCredits)
        {
            if (!ProductCatalogue.HasAmount(id))
                problems.Add($"shopCredits names '{id}', which is not a shop product with an amount, so it is ignored");
            else if (amount < 1)
                problems.Add($"shopCredits of '{id}' must be 1 or more, so {ProductCatalogue.DefaultAmount(id)} is used");
            else
                kept[id] = amount;
        }
        return kept.Count == s.ShopCredits.Count ? s : s with { ShopCredits = kept };
    }

    /// <summary>
    /// The waiting time must be at least a second; a reward needs a unit and an amount of 1 or more, and a list
    /// left empty gives the usual rewards. A unit the game doesn't know is kept but credits nothing, so it is
    /// pointed out.
    /// </summary>
    private static ReleaseSettings CheckedTimedRewards(ReleaseSettings s, List<string> problems)
    {
        var defaults = ReleaseSettings.Defaults;
        if (s.TimedRewardsWaitSeconds < 1)
        {
            problems.Add($"timedRewardsWaitSeconds must be 1 or more, so {defaults.TimedRewardsWaitSeconds} is used");
            s = s with { TimedRewardsWaitSeconds = defaults.TimedRewardsWaitSeconds };
        }
        if (ReferenceEquals(s.TimedRewards, defaults.TimedRewards)) return s;
        var kept = new List<TimedRewardSetting>();
        for (var i = 0; i < s.TimedRewards.Count; i++)
        {
            var r = s.TimedRewards[i];
            if (r == null || string.IsNullOrEmpty(r.Unit) || r.Reward < 1)
            {
                problems.Add($"timedRewards[{i}] needs a unit and a reward of 1 or more, so it is left out");
                continue;
            }
            if (RewardUnits.EntryOf(r.Unit) == null)
                problems.Add($"timedRewards[{i}] has the unit '{r.Unit}', which is none of {string.Join(", ", RewardUnits.All.Select(u => "'" + u + "'"))}, so claiming it gives nothing");
            kept.Add(r);
        }
        if (kept.Count == 0)
        {
            problems.Add("timedRewards lists no reward, so the usual rewards are given");
            return s with { TimedRewards = defaults.TimedRewards };
        }
        return kept.Count == s.TimedRewards.Count ? s : s with { TimedRewards = kept };
    }

    /// <summary>An absolute http or https address.</summary>
    public static bool IsWebAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;
}
