/*
 * Brings a headless host to the results screen over chosen saved figures and gives tests its
 * world, log, preferences and services to assert on. The constructor makes the whole journey:
 * menu, sign-in answer, optional swap to the ReportRecorder, then the results scene and two more
 * frames. The properties read from that one host, which the rig owns and disposes. The static
 * helpers build the typed preference pairs the constructor takes.
 */
using Quarrant.Engine.Services;
using Quarrant.Engine.Storage;
using Quarrant.Engine.UI;
using Quarrant.Game.Platform;
using Quarrant.Game.Progress;
using Quarrant.Game.Services;
using Quarrant.Hosting;
using Quarrant.Tests.Hosting;

namespace Quarrant.Tests.Progress;

/// <summary>
/// A run that opens the menu (where the player is signed in to the game service, or turned down), then
/// loads the results screen over saved figures, as the level does when it ends.
/// </summary>
internal sealed class ResultsRig : IDisposable
{
    private readonly Headless _h;

    /// <summary>
    /// A settings object replaces the default one whole, so a caller who passes one must set the
    /// sign-in refusal and the studio domain itself; signedIn is then only the answer expected.
    /// </summary>
    public ResultsRig(bool signedIn, IEnumerable<(string key, PrefValue value)> prefs, bool record = true,
        object? settings = null, string? dataDir = null, NetworkReachability network = NetworkReachability.ReachableViaLocalAreaNetwork,
        Quarrant.Engine.Audio.IAudioDevice? audio = null)
    {
        _h = new Headless(new HostOptions
        {
            FirstScene = SceneNames.MainScene,
            DataDir = dataDir,
            Network = network,
            Prefs = prefs.Select(p => new KeyValuePair<string, PrefValue>(p.key, p.value)).ToArray(),
        }, settings: settings ?? new { gameServiceRefusesSignIn = !signedIn, studioDomain = "studio.test" }, audio: audio);
        // The sign-in must be answered before the results scene loads, because what that screen
        // reports depends on it.
        _h.FramesUntil(() => World.FindObjectOfType<PlayGamesAuthentication>()?.signInAnswered == true, 30);
        Assert.Equal(signedIn, Service.IsAuthenticated);
        if (record)
        {
            // Registered after the menu has run and before the results scene loads. One object
            // serves both interfaces, which is what gives the calls a common order.
            World.Services.Register<ITrackerEvents>(Reports);
            World.Services.Register<IAnalyticsEvents>(Reports);
        }
        World.Scenes.LoadScene(SceneNames.LevelCompletedScene);
        _h.FramesUntil(() => World.Scenes.ActiveSceneName == SceneNames.LevelCompletedScene, 5);
        _h.Frames(2);
        Results = World.FindObjectOfType<LevelCompleted>()!;
    }

    public Quarrant.Engine.World World => _h.World;
    public Headless Host => _h;
    public MemoryLog Log => _h.Log;
    public IPrefsStore Prefs => World.Prefs;
    /// <summary>
    /// The initialiser runs before the constructor's body, which registers this object. With record
    /// off it stays empty.
    /// </summary>
    public ReportRecorder Reports { get; } = new();
    public LevelCompleted Results { get; }
    public LocalGameService Service => (LocalGameService)World.Services.Require<IGameService>();
    public GPGSIds Ids => World.Services.Require<GPGSIds>();

    /// <summary>
    /// Rows count from 1 as on the screen, hence n - 1 for the array.
    /// </summary>
    public string Row(int n) => World.FindIncludingInactive(LevelCompleted.RowNames[n - 1])!.GetComponent<Label>()!.text;
    public string[] Rows => Enumerable.Range(1, 5).Select(Row).ToArray();
    public bool IsShown(string name) => World.Find(name) != null;
    public void Frames(int n) => _h.Frames(n);

    public static (string, PrefValue) Int(string key, int v) => (key, PrefValue.OfInt(v));
    public static (string, PrefValue) Float(string key, float v) => (key, PrefValue.OfFloat(v));
    public static (string, PrefValue) Text(string key, string v) => (key, PrefValue.OfText(v));

    /// <summary>The figures a story level leaves behind.</summary>
    public static List<(string, PrefValue)> Figures(int level, float score, float points, int target, float bonus, int moves, int abandoned = 0, int endless = 0) =>
    [
        Int(PrefKeys.CurrentLevel, level), Float(PrefKeys.Score, score), Float(PrefKeys.Points, points), Int(PrefKeys.Target, target),
        Float(PrefKeys.Bonus, bonus), Int(PrefKeys.MoveCount, moves), Int(PrefKeys.MatchAbandoned, abandoned), Int(PrefKeys.EndlessMode, endless),
    ];

    public void Dispose() => _h.Dispose();
}
