using System.Globalization;
using System.Text;
using Quarrant.Engine;
using Quarrant.Game.Platform;

namespace Quarrant.Game.Services;

/// <summary>
/// Reports page views and events to the web analytics service with one fire-and-forget GET per report
/// ("/__utm.gif" with "utm" query parameters). One tracker serves a whole run; it lives in the run's
/// services, so runs side by side in one process keep their own account, host name and parameter table.
/// </summary>
public sealed class GoogleAnalyticsHelper : ITrackerEvents
{
    /// <summary>The request path appended to the tracking endpoint.</summary>
    public const string RequestPath = "/__utm.gif?";

    private static readonly DateTime EpochStart = new(1970, 1, 1, 0, 0, 0);

    private readonly World _world;
    private readonly string _endpoint;
    private readonly StringBuilder _url = new(512);

    private string accountid = "";
    private string domain = "";
    // Reused for every report; its order is the order the parameters are added in.
    private readonly OrderedDictionary<string, string> requestParams = new(17);

    /// <param name="world">The run whose random numbers, clock, screen, scene and web client reports use.</param>
    /// <param name="endpoint">
    /// The tracking endpoint's address (scheme and host, optionally a port and a path). Empty, or anything
    /// but an http or https address, turns reporting off.
    /// </param>
    public GoogleAnalyticsHelper(World world, string? endpoint)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _endpoint = NormaliseEndpoint(endpoint);
        if (_endpoint.Length == 0 && !string.IsNullOrWhiteSpace(endpoint))
            world.Log.Line("Analytics tracker: the endpoint is not an http or https address; nothing will be reported.");
    }

    /// <summary>Makes a tracker for the run and registers it as the run's tracker.</summary>
    public static GoogleAnalyticsHelper Install(World world, string? endpoint)
    {
        var tracker = new GoogleAnalyticsHelper(world, endpoint);
        world.Services.Register(tracker);
        world.Services.Register<ITrackerEvents>(tracker);
        return tracker;
    }

    /// <summary>The run's tracker, if it has one.</summary>
    public static GoogleAnalyticsHelper? Instance(World world) => world.Services.Get<GoogleAnalyticsHelper>();

    /// <summary>The endpoint requests go to; empty when reporting is off.</summary>
    public string Endpoint => _endpoint;
    public string AccountId => accountid;
    public string Domain => domain;
    /// <summary>The parameters of the latest report, in the order they are sent.</summary>
    public IReadOnlyDictionary<string, string> RequestParams => requestParams;

    public void Settings(string p_accountid, string p_domain)
    {
        accountid = p_accountid ?? "";
        domain = p_domain ?? "";
    }

    public void LogPage(string page) => LogEvent(page, "", "", "", 0);

    public void LogEvent(string page, string category, string action, string opt_label, int opt_value)
    {
        // Without a host name or an endpoint nothing would go out; don't draw from the run's numbers either.
        if (string.IsNullOrEmpty(domain) || _endpoint.Length == 0) return;

        var a = _world.Random.Range(10000000, 99999999);
        var r = _world.Random.Range(1000000000, 2000000000);
        var t = GetEpochTime();
        var aText = I(a);
        var rText = I(r);
        var tText = I(t);

        var utma = aText + "." + rText + "." + tText + "." + tText + "." + tText + ".2" + Escape(";") + Escape("+");
        var utmz = aText + "." + tText + "2.2.2." + "utmcsr" + "%3D" + "(direct)" + "%7C" + "utmccn" + "%3D" + "(direct)"
                   + "%7C" + "utmcmd" + "%3D" + "(none)" + Escape(";");

        if (string.IsNullOrEmpty(page)) page = _world.Scenes.ActiveSceneName;
        page ??= "";
        var isEvent = !string.IsNullOrEmpty(category) && !string.IsNullOrEmpty(action);

        var screen = _world.ScreenSize;
        requestParams.Clear();
        requestParams.Add("utmwv", "4.6.5");
        requestParams.Add("utmn", rText);
        requestParams.Add("utmhn", Escape(domain));
        requestParams.Add("utmcs", "ISO-8859-1");
        requestParams.Add("utmsr", I((int)screen.X) + "x" + I((int)screen.Y));
        requestParams.Add("utmsc", "24-bit");
        requestParams.Add("utmul", "nl");
        requestParams.Add("utmje", "0");
        requestParams.Add("utmfl", "-");
        requestParams.Add("utmdt", Escape(page));
        requestParams.Add("utmhid", rText);
        requestParams.Add("utmr", "-");
        requestParams.Add("utmp", page);
        requestParams.Add("utmac", accountid);
        requestParams.Add("utmcc", "__utma" + "%3D" + utma + "__utmz" + "%3D" + utmz);
        if (isEvent)
        {
            requestParams.Add("utme", string.IsNullOrEmpty(opt_label)
                ? "5(" + category + "*" + action + ")"
                : "5(" + category + "*" + action + "*" + opt_label + ")(" + I(opt_value) + ")");
            requestParams.Add("utmt", "event");
        }

        _url.Clear().Append(_endpoint).Append(RequestPath);
        var first = true;
        foreach (var (key, value) in requestParams)
        {
            if (!first) _url.Append('&');
            first = false;
            _url.Append(key).Append('=').Append(value);
        }
        _world.Web.Get(_url.ToString());
    }

    /// <summary>
    /// Seconds from 1970-01-01 00:00:00 to the local wall-clock time now, both taken as local values (no
    /// time-zone conversion). Worked out in 64 bits so it keeps counting past 2038.
    /// </summary>
    public long GetEpochTime()
    {
        var span = _world.Clock.Now - EpochStart;
        return (((long)span.Days * 24 + span.Hours) * 60 + span.Minutes) * 60 + span.Seconds;
    }

    /// <summary>
    /// URL escaping of a text's UTF-8 bytes: a space becomes "+"; control bytes, bytes above 0x7E and the
    /// reserved characters below become "%" and two lowercase hex digits; everything else stays.
    /// </summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var bytes = Encoding.UTF8.GetBytes(text);
        var sb = new StringBuilder(bytes.Length + 8);
        foreach (var b in bytes)
        {
            if (b == (byte)' ') sb.Append('+');
            else if (b < 0x20 || b > 0x7E || IsReserved(b)) sb.Append('%').Append(Hex[b >> 4]).Append(Hex[b & 0xF]);
            else sb.Append((char)b);
        }
        return sb.ToString();
    }

    /// <summary>The characters that are always escaped.</summary>
    public const string ReservedCharacters = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";

    private const string Hex = "0123456789abcdef";

    private static bool IsReserved(byte b) => ReservedCharacters.IndexOf((char)b) >= 0;

    private static string I(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static string NormaliseEndpoint(string? endpoint)
    {
        if (string.IsNullOrWhiteSpace(endpoint)) return "";
        var text = endpoint.Trim();
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)) return "";
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return "";
        if (uri.Query.Length > 0 || uri.Fragment.Length > 0) return "";
        return text.TrimEnd('/');
    }
}
