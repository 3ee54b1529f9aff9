using Quarrant.Engine;
using Quarrant.Engine.Audio;
using Quarrant.Engine.UI;
using Quarrant.Game.Screens;

namespace Quarrant.Game.Progress;

/// <summary>
/// The top-ten screen: ten rows, "HS01_Text" to "HS10_Text", that follow the saved table on every GUI pass
/// (an empty place, a total of 0, keeps its text and is styled as empty), a hidden button that clears the
/// table, and the way back to the menu.
/// </summary>
public sealed class HighScores : Behaviour
{
    /// <summary>The button that clears the table; hidden when the scene starts.</summary>
    public GameObject? resetButton;
    /// <summary>Each place's "Watch" button, shown while the place has a kept replay.</summary>
    public GameObject?[] watchButtons = new GameObject?[HighScoreTable.Ranks];

    private readonly Label?[] _rows = new Label?[HighScoreTable.Ranks];
    private readonly HighScoreRow?[] _looks = new HighScoreRow?[HighScoreTable.Ranks];
    private readonly int[] _shown = new int[HighScoreTable.Ranks];
    private readonly long[] _shownReplay = new long[HighScoreTable.Ranks];

    protected override void Awake()
    {
        resetButton?.SetActive(false);
        if (GetComponent<AudioSource>() is { } audio) audio.Enabled = Prefs.GetString(PrefKeys.Audio) != PrefKeys.Off;
        for (var rank = 1; rank <= HighScoreTable.Ranks; rank++)
        {
            _rows[rank - 1] = World.FindIncludingInactive(HighScoreTable.RowName(rank))?.GetComponent<Label>();
            _looks[rank - 1] = _rows[rank - 1]?.GetComponentInParent<HighScoreRow>();
            _shown[rank - 1] = int.MinValue;
            _shownReplay[rank - 1] = -1;
        }
    }

    /// <summary>The rows read the table anew on every pass; a row's text is only rebuilt when its total changed.</summary>
    protected override void OnGUI()
    {
        for (var rank = 1; rank <= HighScoreTable.Ranks; rank++)
        {
            ShowWatch(rank);
            var row = _rows[rank - 1];
            if (row == null) continue;
            var total = Prefs.GetInt(PrefKeys.HighScore(rank));
            if (total == _shown[rank - 1]) continue;
            _shown[rank - 1] = total;
            row.text = HighScoreTable.RowText(rank, total);
            _looks[rank - 1]?.Show(total <= 0);
        }
    }

    private void ShowWatch(int rank)
    {
        var id = HighScoreTable.ReplayOf(Prefs, rank);
        if (id == _shownReplay[rank - 1]) return;
        _shownReplay[rank - 1] = id;
        // A replay another version of the game made cannot be shown: no button for it.
        var kept = id > 0 && Prefs.GetInt(PrefKeys.HighScore(rank)) > 0 &&
                   World.Services.Get<Storage.IPlayRecords>()?.Replay(id) is { } record && record.GameVersion == World.Application.Version;
        watchButtons[rank - 1]?.SetActive(kept);
    }

    /// <summary>A place's "Watch": plays the run's kept replay, and comes back to the table.</summary>
    public void WatchRank(int rank)
    {
        if (rank is < 1 or > HighScoreTable.Ranks) return;
        var id = HighScoreTable.ReplayOf(Prefs, rank);
        if (id > 0) ReplayTheatre.Of(World).WatchKept(World, id, SceneNames.HighScoresScene);
    }

    public void ResetButton() => HighScoreTable.Reset(Prefs);

    public void BackButton() => SceneController.LoadLevel(World, SceneNames.MainScene, 0f);
}
