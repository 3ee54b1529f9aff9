using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.UI;
using Quarrant.Game.Scenes;

namespace Quarrant.Game.Progress;

/// <summary>
/// How the results screen looks once the level is judged: the banner in the outcome's colour, the stars
/// earned popping in one after another (a missed target shows three empty ones, an endless run none) and
/// the caption of the way on. Runs on real time.
/// </summary>
public sealed class ResultsDisplay : Behaviour
{
    public const float StarDelay = 0.25f;
    public const float StarPopSeconds = 0.4f;

    public LevelCompleted? results;
    public Image? banner;
    public GameObject? starsGroup;
    /// <summary>The three gold stars, left to right.</summary>
    public Image[] stars = Array.Empty<Image>();
    public Label? continueCaption;
    /// <summary>Shown in the stars' place after an endless run.</summary>
    public GameObject? endlessEmblem;
    /// <summary>The banner's row; a text that ends in a line break is lowered by half a line so its words sit in the middle.</summary>
    public Label? firstRow;
    /// <summary>"Watch replay", shown beside the top ten's button when the run's replay was kept.</summary>
    public GameObject? watchButton;
    public GameObject? highScoresButton;

    /// <summary>Stars shown as earned (for the dump and the tests).</summary>
    public int starsShown;

    private double _shownAt = -1;

    protected override void Update()
    {
        if (results == null || results.Outcome == ResultOutcome.None) return;
        var now = Time.RealtimeAsDouble;
        if (_shownAt < 0)
        {
            _shownAt = now;
            Apply(results.Outcome, results.StarsCount);
        }
        var t = (float)(now - _shownAt);
        for (var i = 0; i < stars.Length; i++)
        {
            if (i >= starsShown) break;
            var local = Math.Clamp((t - i * StarDelay) / StarPopSeconds, 0f, 1f);
            stars[i].Transform.LocalScale = new Vector3(Pop(local), Pop(local), 1);
        }
    }

    private void Apply(ResultOutcome outcome, int earned)
    {
        if (banner != null)
            banner.color = outcome switch
            {
                ResultOutcome.Won => Theme.Good,
                ResultOutcome.Lost => Theme.Bad,
                ResultOutcome.DailyStop => MenuArt.DailyColor,
                _ => Theme.Button,
            };
        var judgedByTotal = outcome is ResultOutcome.EndlessStop or ResultOutcome.DailyStop;
        starsGroup?.SetActive(!judgedByTotal);
        endlessEmblem?.SetActive(judgedByTotal);
        PlaceWatch(results!.ReplayId > 0);
        if (firstRow != null && firstRow.text.EndsWith('\n'))
        {
            var rect = firstRow.Rect;
            rect.AnchoredPosition -= new Vector2(0, firstRow.FontSize / 2f);
        }
        starsShown = outcome == ResultOutcome.Won ? Math.Clamp(earned, 0, stars.Length) : 0;
        for (var i = 0; i < stars.Length; i++)
            stars[i].Transform.LocalScale = new Vector3(0, 0, 1);
        if (continueCaption != null)
            continueCaption.text = outcome switch { ResultOutcome.EndlessStop => "Main Menu", ResultOutcome.DailyStop => "Daily", _ => "Level Map" };
    }

    /// <summary>With a replay to watch, the top ten's button and "Watch replay" share the row; without, the top ten's has it alone.</summary>
    private void PlaceWatch(bool replay)
    {
        watchButton?.SetActive(replay);
        if (highScoresButton?.GetComponent<RectTransform>() is not { } rect) return;
        rect.AnchoredPosition = new Vector2(replay ? -122 : 0, rect.AnchoredPosition.Y);
        rect.Size = new Vector2(replay ? 232 : 300, rect.Size.Y);
    }

    /// <summary>0 to 1 with a little overshoot at the end, so a star lands with a bounce.</summary>
    private static float Pop(float t)
    {
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        const float c = 1.70158f * 1.2f;
        var u = t - 1;
        return 1 + (c + 1) * u * u * u + c * u * u;
    }
}
